using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Storage;

namespace Velthornix.Game.Tests.Shell.Helpers;

/// <summary>
/// A headless world for the shell helpers over a fresh temporary preferences store, fresh localisation tables,
/// built-in remote defaults and the seams' stand-ins; everything global is put back on dispose.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public const float Dt = 0.125f;

    // A valid 1x1 PNG.
    private static readonly byte[] s_pixel = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    private readonly string _directory;

    // The world comes first: the preferences, term tables, tunables and seams set here are this world's own.
    public ShellWorld()
    {
        Host = new HeadlessHost();
        _directory = Path.Combine(Path.GetTempPath(), "velthornix-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        Preferences = Preferences.Open(_directory);
        Preferences.Current = Preferences;
    }

    public HeadlessHost Host { get; }

    public Preferences Preferences { get; }

    public void Step(int frames = 1) => Host.StepFrames(frames, Dt);

    /// <summary>Loads term tables for one language and makes it current.</summary>
    public static void Terms(string language, string json)
    {
        LocalizationManager.Package.LoadLanguage(language, json);
        LocalizationManager.CurrentLanguage = language;
    }

    public static Sprite NewSprite(string name)
    {
        var sprite = Sprite.Create(Texture2D.FromPng(s_pixel));
        sprite.name = name;
        return sprite;
    }

    public static T Add<T>(string name = "object") where T : Component, new() => new GameObject(name).AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Dispose();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
