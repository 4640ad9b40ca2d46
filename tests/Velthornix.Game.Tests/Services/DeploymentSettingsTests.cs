/*
 * Tests how VelthornixServerSettings.Load combines settings.json in a folder with environment
 * variables. xUnit builds a new instance of the class for each test case, so each case gets its
 * own temporary folder, made in the constructor and deleted in Dispose. The environment is
 * injected as a lookup function built by Env, so no test has to change the variables of the test
 * process.
 */
using Velthornix.Game.Backend;

namespace Velthornix.Game.Tests.Services;

public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velthornix-settings-" + Guid.NewGuid().ToString("N"));

    public DeploymentSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A name that is not listed gives null, because FirstOrDefault falls back to a default tuple.
    /// An unset environment variable reads the same way.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Values_come_from_the_file_and_the_environment_wins()
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"),
            """{"backendHost":"http://127.0.0.1:5000/","battleHost":"127.0.0.1","battlePort":7000,"verificationSecret":"file-secret","other":"kept"}""");

        var fromFile = VelthornixServerSettings.Load(_folder, environment: Env());
        var fromEnvironment = VelthornixServerSettings.Load(_folder, environment: Env(("VELTHORNIX_BATTLE_PORT", "7100"), ("VELTHORNIX_VERIFICATION_SECRET", "env-secret")));

        Assert.Equal(("http://127.0.0.1:5000", "127.0.0.1", 7000, "file-secret"), (fromFile.backendHost, fromFile.battleHost, fromFile.battlePort, fromFile.verificationSecret));
        Assert.Equal((7100, "env-secret"), (fromEnvironment.battlePort, fromEnvironment.verificationSecret));
        // The file's host ends in a slash, which Load drops; otherwise the joined URL would
        // contain a double slash.
        Assert.Equal("http://127.0.0.1:5000/config/remote", fromFile.GetRemoteSettingsUrl());
        Assert.DoesNotContain("secret", fromFile.ToString());
    }

    [Fact]
    public void A_missing_secret_is_generated_once_per_data_directory_and_kept_beside_the_other_values()
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{"backendHost":"http://h"}""");

        var first = VelthornixServerSettings.Load(_folder, environment: Env());
        // The second load must find the secret that the first one stored in the folder, since a
        // newly generated one would differ.
        var second = VelthornixServerSettings.Load(_folder, environment: Env());

        Assert.Equal(VelthornixServerSettings.GeneratedSecretLength, first.verificationSecret.Length);
        Assert.Equal(first.verificationSecret, second.verificationSecret);
        Assert.Equal("http://h", second.backendHost);
    }

    [Fact]
    public void A_settings_file_that_does_not_parse_is_not_overwritten()
    {
        string path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, "{broken");

        var settings = VelthornixServerSettings.Load(_folder, environment: Env());

        Assert.Equal("", settings.verificationSecret);
        Assert.Equal("{broken", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("port")]
    [InlineData("70000")]
    [InlineData("-1")]
    public void A_battle_port_that_is_not_a_port_is_refused(string port)
    {
        // "70000" and "-1" parse as integers, so parsing alone does not refuse them; a port must
        // also lie within 0 to 65535.
        Assert.Throws<FormatException>(() => VelthornixServerSettings.Load(_folder, createSecretWhenMissing: false, environment: Env(("VELTHORNIX_BATTLE_PORT", port))));
    }
}
