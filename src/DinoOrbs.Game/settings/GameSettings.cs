using System.Text.Json;
using System.Text.Json.Serialization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Settings;

/// <summary>
/// The player's comforts, kept in settings.json: sound, window, UI size and game speed. A broken
/// file falls back to the defaults with a log line; a value out of range is brought into range.
/// </summary>
public sealed class GameSettings
{
    public static readonly float[] GameSpeeds = { 1f, 1.5f, 2f, 3f };
    public static readonly float[] ComputerSpeeds = { 1f, 1.5f, 2f, 3f, 6f, 20f };

    public float EffectsVolume { get; set; } = 0.8f;
    public float MusicVolume { get; set; } = 0.6f;
    public bool Muted { get; set; }
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    /// <summary>UI magnification in percent, 100 to 200.</summary>
    public int UiScalePercent { get; set; } = 100;
    public float GameSpeed { get; set; } = 1f;
    /// <summary>Extra speed while the computer plays its turn; 20 is near-instant.</summary>
    public float ComputerSpeed { get; set; } = 1f;
    public bool ShowFps { get; set; }
    /// <summary>How the scene's edges are smoothed; Auto picks by graphics driver.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<AntiAliasing>))]
    public AntiAliasing AntiAliasing { get; set; }
    /// <summary>The match log beside the board (key L).</summary>
    public bool ShowMatchLog { get; set; } = true;
    /// <summary>The computer's current plan in the match log's heading.</summary>
    public bool ShowComputerStrategy { get; set; } = true;
    /// <summary>The online service's address; empty plays on this computer's stand-ins.</summary>
    public string? GamesServiceUrl { get; set; }
    /// <summary>The language of the game's words ("en", "de", "es"); unset until the first start takes the system's.</summary>
    public string? Language { get; set; }
    /// <summary>A language for this run only (--language, a replay's), never saved.</summary>
    [JsonIgnore] public string? LanguageOverride { get; set; }
    /// <summary>The first start has offered the name field (once, skippable).</summary>
    public bool NameAsked { get; set; }
    /// <summary>No bobbing marks, no shaking notes, banners fade in rather than grow.</summary>
    public bool ReduceMotion { get; set; }
    /// <summary>The first-match hints already dismissed, one bit each (15: all of them).</summary>
    public int HintsSeen { get; set; }

    /// <summary>The port HOST listens on for a friend.</summary>
    public int LanPort { get; set; } = LanEndPoint.GamePort;
    /// <summary>What JOIN's address field starts with.</summary>
    public string LanJoinAddress { get; set; } = "127.0.0.1:" + LanEndPoint.GamePort;
    /// <summary>Where hosts announce themselves and JOIN listens for them.</summary>
    public int LanDiscoveryPort { get; set; } = LanEndPoint.DiscoveryPort;

    /// <summary>The settings in use: the defaults until the executable (or a test) installs its own.</summary>
    public static GameSettings Current => World.Slot<GameSettings>();

    public static void Install(GameSettings settings) => World.CurrentOrThrow.Set(settings);

    [JsonIgnore] public string? FilePath { get; private set; }

    private static readonly System.Buffers.ArrayBufferWriter<byte> SaveBuffer = new(2048);
    private static Utf8JsonWriter? _saveWriter;

    /// <summary>The settings folder: $XDG_CONFIG_HOME/dino-orbs (else ~/.config/dino-orbs), or the data folder when one was given.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "dino-orbs");
    }

    public static GameSettings Load(string folder)
    {
        string path = Path.Combine(folder, "settings.json");
        GameSettings s;
        try
        {
            s = File.Exists(path) ? JsonSerializer.Deserialize(BoundedFile.ReadAllText(path), GameSettingsJson.Default.GameSettings) ?? new GameSettings() : new GameSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"Settings file {path} could not be read ({e.Message}); using the defaults");
            s = new GameSettings();
        }
        s.FilePath = path;
        s.Clamp();
        return s;
    }

    public void Save()
    {
        if (FilePath == null) return;
        Clamp();
        // Into a kept buffer: a dismissed hint saves in the middle of a match. Locked: start-up
        // reads and may save the settings on a worker while the window opens.
        lock (SaveBuffer)
        try
        {
            SaveBuffer.ResetWrittenCount();
            _saveWriter ??= new Utf8JsonWriter(SaveBuffer, new JsonWriterOptions { Indented = true });
            _saveWriter.Reset(SaveBuffer);
            JsonSerializer.Serialize(_saveWriter, this, GameSettingsJson.Default.GameSettings);
            _saveWriter.Flush();
            System.Buffers.BuffersExtensions.Write(SaveBuffer, "\n"u8);
            AtomicFile.Write(FilePath, SaveBuffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    public void Clamp()
    {
        EffectsVolume = float.IsFinite(EffectsVolume) ? Math.Clamp(EffectsVolume, 0f, 1f) : 0.8f;
        MusicVolume = float.IsFinite(MusicVolume) ? Math.Clamp(MusicVolume, 0f, 1f) : 0.6f;
        WindowWidth = Math.Clamp(WindowWidth, 640, 7680);
        WindowHeight = Math.Clamp(WindowHeight, 400, 4320);
        UiScalePercent = Math.Clamp(UiScalePercent, 100, 200);
        HintsSeen &= 31; // one bit per first-match hint
        if (!Enum.IsDefined(AntiAliasing)) AntiAliasing = AntiAliasing.Auto;
        if (Language != null) Language = DinoOrbs.Game.Language.Texts.Supported(Language) ?? "en";
        GameSpeed = Nearest(GameSpeeds, GameSpeed);
        ComputerSpeed = Nearest(ComputerSpeeds, ComputerSpeed);
        if (LanPort is < 1 or > 65535) LanPort = LanEndPoint.GamePort;
        if (LanDiscoveryPort is < 1 or > 65535) LanDiscoveryPort = LanEndPoint.DiscoveryPort;
        if (LanJoinAddress is not { Length: <= 64 } || !LanEndPoint.TryParse(LanJoinAddress, LanPort, out _))
            LanJoinAddress = "127.0.0.1:" + LanPort;
    }

    private static float Nearest(float[] allowed, float v)
    {
        if (!float.IsFinite(v)) return allowed[0];
        float best = allowed[0];
        foreach (var a in allowed) if (MathF.Abs(a - v) < MathF.Abs(best - v)) best = a;
        return best;
    }

    /// <summary>Puts the sound and UI settings into the running world.</summary>
    public void ApplyTo(World world)
    {
        world.Audio.Volume = EffectsVolume;
        world.Audio.MusicVolume = MusicVolume;
        world.Audio.Muted = Muted;
        world.UI.UiScale = UiScalePercent / 100f;
        world.AntiAliasing = AntiAliasing;
        Art.Motion.SetReduced(world, ReduceMotion);
        DinoOrbs.Game.Language.Texts.Use(world, LanguageOverride ?? Language ?? "en");
    }
}
