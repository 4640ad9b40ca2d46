using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Tests.Backend;

/// <summary>
/// A headless engine with the persistent backend objects (facade, profile holder, application singleton) over a
/// temporary preferences store. Requests complete through the real network; <see cref="Pump"/> steps frames until a
/// condition holds, bounded by wall time so no test can hang.
/// </summary>
internal sealed class BackendHarness : IDisposable
{
    public const string Secret = "test-verification-secret-for-the-loopback-backend";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velthornix-client-" + Guid.NewGuid().ToString("N"));

    public BackendHarness(string backendHost)
    {
        Directory.CreateDirectory(_folder);
        Preferences = Preferences.Open(_folder);
        Host = new HeadlessHost();
        Root = new GameObject("init");
        Backend = Root.AddComponent<BackendManager>();
        Backend.serverSettings = new VelthornixServerSettings { backendHost = backendHost, verificationSecret = Secret };
        Backend.preferences = Preferences;
        Users = Root.AddComponent<UserManager>();
        Application = Root.AddComponent<ApplicationManager>();
        Host.Step();
        BackendManager.ClearAuth();
        BackendManager.SetAuth(new Velthornix.Game.Backend.Records.HttpAuth { accessToken = AccessToken });
    }

    /// <summary>The access token the harness signs in with.</summary>
    public const string AccessToken = "0a1b2c3d4e5f";

    public HeadlessHost Host { get; }

    public GameObject Root { get; }

    public BackendManager Backend { get; }

    public UserManager Users { get; }

    public ApplicationManager Application { get; }

    public Preferences Preferences { get; }

    public string Folder => _folder;

    /// <summary>Steps frames of 0.05 s until <paramref name="condition"/> holds (the answer comes over a real socket); the step <paramref name="name"/> fails otherwise.</summary>
    public void Pump(string name, Func<bool> condition) => new Lockstep(0.05f, Host).Eventually(name, condition);

    /// <summary>Runs a facade call and pumps until its success or error callback ran.</summary>
    public Outcome<T> Run<T>(Action<Action<Exception>, Action<T>> call)
    {
        var outcome = new Outcome<T>();
        call(e => outcome.Error = e, v => { outcome.Value = v; outcome.Succeeded = true; });
        Pump("the request finishes", () => outcome.Done);
        return outcome;
    }

    /// <summary>Runs a facade call whose success callback takes nothing.</summary>
    public Outcome<bool> Run(Action<Action<Exception>, Action> call) =>
        Run<bool>((error, ok) => call(error, () => ok(true)));

    public void Dispose()
    {
        // The sign-in, the tables and the platform services go with the world.
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class Outcome<T>
{
    public T? Value { get; set; }

    public bool Succeeded { get; set; }

    public Exception? Error { get; set; }

    public bool Done => Succeeded || Error is not null;
}
