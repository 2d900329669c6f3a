/*
 * Checks how ServerOptions.Parse merges the command line, the environment and a JSON file into one
 * set of options, and how it refuses bad values. The tests of Parse pass the environment in as a
 * dictionary, so variables set on the machine cannot change the outcome. The third argument is the
 * default settings file, used when no other file is named and skipped when absent. Two tests hold
 * the packaged file and the help text against the code, and the last runs the built server as a
 * process to see its exit code and error output.
 */
using System.Diagnostics;

namespace DinoOrbs.Server.Tests;

public class ConfigurationTests
{
    private static readonly IReadOnlyDictionary<string, string> NoEnvironment = new Dictionary<string, string>();

    /// <summary>
    /// Each call writes into a fresh folder, so tests cannot overwrite each other's server.json.
    /// </summary>
    private static string ConfigFile(string json)
    {
        string f = Path.Combine(Backend.TempDir(), "server.json");
        File.WriteAllText(f, json);
        return f;
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_and_the_environment_over_the_file()
    {
        string file = ConfigFile("""
            // comments are allowed, as in the packaged file
            { "port": 9001, "rate": 7, "relay-rate": 8, "trusted-proxy": ["127.0.0.5", "127.0.0.6"], "metrics-port": null }
            """);
        // A variable is DINO_ORBS_SERVER_ plus the setting's name in capitals with underscores for
        // dashes: trusted-proxy becomes DINO_ORBS_SERVER_TRUSTED_PROXY.
        var env = new Dictionary<string, string> { ["DINO_ORBS_SERVER_RATE"] = "30", ["DINO_ORBS_SERVER_PORT"] = "9002", ["DINO_ORBS_SERVER_TRUSTED_PROXY"] = "127.0.0.7" };
        var o = ServerOptions.Parse(["--config", file, "--port", "9003"], env);
        Assert.Equal(9003, o.Port);                        // command line over environment
        Assert.Equal(30, o.RequestsPerSecond);             // environment over file
        Assert.Equal(8, o.RelayMessagesPerSecond);         // the file alone
        Assert.Equal([System.Net.IPAddress.Parse("127.0.0.7")], o.TrustedProxies);  // a list is replaced, not merged
        // A null in the file is accepted and means not set; it is not refused as a bad number.
        Assert.Null(o.MetricsPort);
        Assert.Equal(file, o.ConfigFile);

        // The default file is read when it is there, and only then.
        Assert.Equal(9001, ServerOptions.Parse([], NoEnvironment, file).Port);
        Assert.Equal(ServerOptions.DefaultPort, ServerOptions.Parse([], NoEnvironment, file + ".absent").Port);
        // The default path does not exist here, so 9001 can only come from the file that the
        // variable names.
        Assert.Equal(9001, ServerOptions.Parse([], new Dictionary<string, string> { ["DINO_ORBS_SERVER_CONFIG"] = file }, file + ".absent").Port);
        // A repeated option builds up one list, which then replaces the two addresses in the file;
        // merging would give 4.
        Assert.Equal(2, ServerOptions.Parse(["--trusted-proxy", "127.0.0.8", "--trusted-proxy", "127.0.0.9"], NoEnvironment, file).TrustedProxies.Count);
    }

    /// <summary>
    /// The rows fail for different reasons: a bad value, an unknown name, a forbidden password, a
    /// list where one value belongs, and JSON that breaks off. All must surface as
    /// ArgumentException, so a caller needs to catch only that.
    /// </summary>
    [Theory]
    [InlineData("""{ "port": "x" }""", "\"port\" in")]
    [InlineData("""{ "bogus": 1 }""", "unknown setting \"bogus\"")]
    [InlineData("""{ "database": "Host=127.0.0.1;Password=secret" }""", "must not hold the password")]
    [InlineData("""{ "port": [1, 2] }""", "one value")]
    [InlineData("""{ "port": """, "cannot be read")]
    public void A_bad_file_is_refused_naming_the_setting_and_the_file(string json, string expected)
    {
        string file = ConfigFile(json);
        var e = Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--config", file], NoEnvironment));
        Assert.Contains(expected, e.Message);
        // Matters for the password row, where quoting the refused value would put the password on
        // the screen or in a log.
        Assert.DoesNotContain("secret", e.Message);
        // The message has to fit the single error line that the last test expects from the
        // service.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_password_may_come_from_the_environment_only()
    {
        var env = new Dictionary<string, string> { [ServerOptions.DatabaseVariable] = "Host=127.0.0.1;Username=u;Password=p" };
        // The path that does not exist keeps a settings file installed on the machine out of the
        // result.
        Assert.Equal("Host=127.0.0.1;Username=u;Password=p", ServerOptions.Parse([], env, "/nonexistent").Database);
        // Ports end at 65535. The message must open with the variable's name, so the reader knows
        // which source to correct.
        var bad = Assert.Throws<ArgumentException>(() => ServerOptions.Parse([], new Dictionary<string, string> { ["DINO_ORBS_SERVER_PORT"] = "70000" }, "/nonexistent"));
        Assert.StartsWith("DINO_ORBS_SERVER_PORT needs", bad.Message);
        // Each port is valid alone; the pair is refused because both listeners would want 9100.
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse([], NoEnvironment, ConfigFile("""{ "metrics-port": 9100, "port": 9100 }""")));
    }

    [Fact]
    public void The_packaged_settings_file_holds_every_setting_at_its_default()
    {
        // Climbs from the test output to the folder that holds DinoOrbs.slnx. Outside the source
        // tree the parent becomes null at the root and Path.Combine throws, so the loop cannot run
        // forever.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "DinoOrbs.slnx"))) dir = Path.GetDirectoryName(dir)!;
        string file = Path.Combine(dir, "packaging", "server", "server.json");
        var o = ServerOptions.Parse([], NoEnvironment, file);
        var defaults = new ServerOptions();
        Assert.Equal("/var/lib/dino-orbs-server", o.DataDir);
        Assert.Equal((defaults.Port, defaults.Listen, defaults.RequestsPerSecond, defaults.MaxRelaySockets, defaults.MaintenanceInterval, defaults.MetricsPort),
            (o.Port, o.Listen, o.RequestsPerSecond, o.MaxRelaySockets, o.MaintenanceInterval, o.MetricsPort));
        string text = File.ReadAllText(file);
        // Searches the raw text because, once parsed, a setting left out looks the same as one
        // written at its default. A name added to SettingNames fails here until the packaged file
        // has it too.
        foreach (string name in ServerOptions.SettingNames) Assert.Contains($"\"{name}\":", text);
    }

    [Fact]
    public void Help_names_every_setting_three_ways()
    {
        foreach (var (option, variable, key) in new[]
        {
            ("--port P", "DINO_ORBS_SERVER_PORT", "\"port\""), ("--data-dir DIR", "DINO_ORBS_SERVER_DATA_DIR", "\"data-dir\""),
            ("--max-relay-sockets-per-address N", "DINO_ORBS_SERVER_MAX_RELAY_SOCKETS_PER_ADDRESS", "\"max-relay-sockets-per-address\""),
            ("--metrics-listen ADDRESS", "DINO_ORBS_SERVER_METRICS_LISTEN", "\"metrics-listen\""),
        })
        {
            Assert.Contains(option, ServerOptions.Usage);
            Assert.Contains(variable, ServerOptions.Usage);
            Assert.Contains(key, ServerOptions.Usage);
        }
    }

    [Fact]
    public async Task A_bad_value_in_the_environment_stops_the_service_with_one_line_and_exit_2()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "DinoOrbs.Server.dll"), "--data-dir", Backend.TempDir() }) psi.ArgumentList.Add(a);
        // The child inherits this process's variables, and only the listen address is changed for
        // it.
        psi.Environment["DINO_ORBS_SERVER_LISTEN"] = "nowhere";
        using var p = Process.Start(psi)!;
        // Reading to the end comes before the wait, since a child blocked on a full error pipe
        // would never exit.
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(2, p.ExitCode);
        // The whole error output must equal this one line, so a stack trace or a second message
        // fails the test.
        Assert.Equal("dino-orbs-server: DINO_ORBS_SERVER_LISTEN needs an IP address, not 'nowhere'", err.TrimEnd('\n'));
    }
}
