using Velthornix.Engine.Hosting;
using Velthornix.Game.Services;

namespace Velthornix.Game.Backend;

/// <summary>One tunable of <see cref="RemoteSettingsVariables"/>: its service key, built-in default and reading.</summary>
internal abstract class RemoteSetting(string key)
{
    /// <summary>The key the remote-settings service holds the value under.</summary>
    public string Key { get; } = key;

    /// <summary>Puts the current world's value back to the default.</summary>
    public abstract void Reset();

    /// <summary>Reads the current world's value from <paramref name="service"/>, the default where it holds no such key.</summary>
    public abstract void Read(IRemoteSettingsService service);
}

/// <summary>A tunable of type <typeparamref name="T"/>, with its value in each engine world (the default until set).</summary>
/// <remarks>Main thread only.</remarks>
internal sealed class RemoteSetting<T>(string key, T defaultValue, Func<IRemoteSettingsService, string, T, T> read) : RemoteSetting(key)
{
    private readonly WorldLocal<T> _value = new(() => defaultValue);

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => _value.Value;
        set => _value.Value = value;
    }

    /// <inheritdoc />
    public override void Reset() => _value.Value = defaultValue;

    /// <inheritdoc />
    public override void Read(IRemoteSettingsService service) => _value.Value = read(service, Key, defaultValue);
}
