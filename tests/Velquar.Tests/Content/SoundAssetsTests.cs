/*
 * Checks the audio clips on disk against two fixed name lists, without starting the engine.
 * ClipPaths turns the lists into relative paths, one per effect and one per voice-over and
 * language, and the clip test resolves them under AudioFolder. The files are read from the source
 * tree, not from the test output.
 */
using System.Text;

namespace Velquar.Tests.Content;

public class SoundAssetsTests
{
    // Sounds of the clip table that the audio service plays as effects or music.
    private static readonly string[] EffectNames =
    [
        "AttackActivated", "BackgroundNoise", "CrowdShocked", "CrowdCheer", "ButtonTap", "ChargingLoop",
        "TrackInit", "AttackHit", "EndGameBGM", "RebuildBGM", "RepairBGM", "TireAttach", "ActivateCharge",
        "LobbyBGM", "UIError", "EngineRev", "DefenseGameBGM", "CarLaunched", "CrowdNoiseBGM",
    ];

    // Sounds played as localised voice-overs.
    private static readonly string[] VoiceNames =
    [
        "AttackCollected", "Countdown", "OrangeWin", "BlueWin", "CarFire", "TireDamage", "DefenseSuccess",
        "LapsLeftThirty", "LapsLeftTen", "Welcome", "BatteryLow", "LapsLeftTwenty", "MinigameFireWin",
        "MinigameTireWin", "Loop", "YellowFlagAlert", "DefenseLoss", "YellowFlagOrange", "YellowFlagBlue",
    ];

    private static readonly string[] Languages = ["en-US", "es-MX"];

    private const int MinimumBytes = 1024;
    private const long MaximumTotalBytes = 5L * 1024 * 1024;

    /// <summary>
    /// Gives 19 effects plus 19 voice-overs in two languages, 57 paths; a new language adds 19
    /// more.
    /// </summary>
    public static TheoryData<string> ClipPaths()
    {
        var data = new TheoryData<string>();
        foreach (var name in EffectNames)
            data.Add(Path.Combine("SFX", name + ".ogg"));
        foreach (var language in Languages)
            foreach (var name in VoiceNames)
                data.Add(Path.Combine("VO", language, name + ".ogg"));
        return data;
    }

    [Fact]
    public void EveryNamedSoundIsEitherAnEffectOrAVoiceOver()
    {
        var all = EffectNames.Concat(VoiceNames).ToArray();
        // Adding or removing a name means changing this count too; the next check catches a name
        // listed twice.
        Assert.Equal(38, all.Length);
        Assert.Equal(all.Length, all.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(ClipPaths))]
    public void ClipExistsAsAnAudioFileOfRealLength(string relativePath)
    {
        var path = Path.Combine(AudioFolder(), relativePath);
        Assert.True(File.Exists(path), "missing clip " + relativePath);

        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= MinimumBytes, relativePath + " is only " + bytes.Length + " bytes");
        // The content decides, not the extension: WAV data under an .ogg name passes.
        Assert.True(IsOgg(bytes) || IsWav(bytes), relativePath + " has no OGG or WAV header");
    }

    [Fact]
    public void AllClipsTogetherStaySmall()
    {
        var total = Directory.EnumerateFiles(AudioFolder(), "*", SearchOption.AllDirectories)
            .Sum(f => new FileInfo(f).Length);
        // The lower bound of 1 makes an empty folder fail; the upper one is 5,242,880 bytes over
        // all files, not just the listed clips.
        Assert.InRange(total, 1, MaximumTotalBytes);
    }

    private static bool IsOgg(byte[] b) => b.Length >= 4 && Encoding.ASCII.GetString(b, 0, 4) == "OggS";

    /// <summary>
    /// Bytes 4 to 7 of a RIFF header hold a size, so they are skipped between the two marks.
    /// </summary>
    private static bool IsWav(byte[] b) =>
        b.Length >= 12 && Encoding.ASCII.GetString(b, 0, 4) == "RIFF" && Encoding.ASCII.GetString(b, 8, 4) == "WAVE";

    /// <summary>
    /// Climbs from the test output folder until a folder holds Velquar.slnx, so it works for any
    /// build output depth below the root.
    /// </summary>
    private static string AudioFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velquar.slnx")))
                return Path.Combine(dir.FullName, "game", "assets", "Resources", "Audio");
        }
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
