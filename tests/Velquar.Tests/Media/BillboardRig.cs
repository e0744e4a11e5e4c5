using Engine;
using Engine.Imaging;
using Engine.Rendering;
using Engine.Video;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Content;

namespace Velquar.Tests.Media;

/// <summary>
/// The billboard service on a 0.1 s frame with the shipped language files in English, the coroutine and material
/// services, and short clips of its own (10 frames a second) registered under the resource names the language
/// files give: intros 0.5 s, other clips 1 s, the crowd loop 1.5 s. Every table entry is the registered clip.
/// Each step waits for the player's decoding, so a frame asked for is in the texture by the frame's end.
/// </summary>
internal sealed class BillboardRig : IDisposable
{
    public const float IntroSeconds = 0.5f, ClipSeconds = 1f, CrowdSeconds = 1.5f;

    private readonly LocalizationRig _languages = new(LocalizationRig.ShippedText("en-US"), LocalizationRig.ShippedText("es-MX"));
    private readonly List<string> _registered = new();

    public BillboardRig(Action<BillboardService.VideoClipDict>? table = null)
    {
        Language.Current = "en-US";
        if (!_languages.LoadLanguages()) throw new InvalidOperationException("The languages did not load.");
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        Screen = BillboardShader.Material(new Color(0.05f, 0.05f, 0.08f, 1f));
        var clips = new BillboardService.VideoClipDict();
        foreach (string code in new[] { "en-US", "es-MX" })
        {
            Language.Current = code;
            foreach (var type in Enum.GetValues<VideoClipType>())
            {
                if (type is VideoClipType.None or VideoClipType.ThirtyLapsLeft) continue;
                var clip = Register(type);
                if (code == "en-US") clips[type] = clip;
            }
        }
        Language.Current = "en-US";
        table?.Invoke(clips);
        Service = new GameObject("BillboardService").AddComponent<BillboardService>(b =>
        {
            b.VideoClips = clips;
            b.BillboardMaterials = [Screen];
        });
        Step();
    }

    public BillboardService Service { get; }

    /// <summary>The billboards' material as the scene gives it; the service works on its shared copy.</summary>
    public Material Screen { get; }

    public VideoPlayer Player => Service.Player!;

    public LogCapture Log => _languages.Log;

    public float Alpha => Service.BillboardMaterials[0]!.GetFloat(BillboardService.VideoAlphaName);

    /// <summary>The player's clip, "playing" while it plays and "looping" while it would loop.</summary>
    public string Phase => (Player.Clip?.Name ?? "none") + (Player.IsPlaying ? " playing" : "") + (Player.IsLooping ? " looping" : "");

    public void Step()
    {
        _languages.Step();
        Service.Player?.WaitForFrame();
    }

    /// <summary>Steps for <paramref name="seconds"/>, and gives each run of frames in one phase with the alpha at its first and last frame.</summary>
    public List<(string Phase, float FirstAlpha, float LastAlpha)> Record(float seconds)
    {
        var phases = new List<(string Phase, float FirstAlpha, float LastAlpha)>();
        for (int i = 0; i < (int)MathF.Round(seconds / 0.1f); i++)
        {
            Step();
            if (phases.Count > 0 && phases[^1].Phase == Phase) phases[^1] = (Phase, phases[^1].FirstAlpha, Alpha);
            else phases.Add((Phase, Alpha, Alpha));
        }
        return phases;
    }

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / 0.1f); i++) Step();
    }

    /// <summary>A clip of the type's length under its resource name in the current language, named as its file would be.</summary>
    private VideoClip Register(VideoClipType type)
    {
        string name = BillboardService.ResourceName(type);
        string path = BillboardService.VideoFolder + name;
        var existing = Resources.Load<VideoClip>(path);
        if (existing is not null && _registered.Contains(path)) return existing;
        float seconds = type == VideoClipType.Crowd ? CrowdSeconds : type.ToString().EndsWith("Intro", StringComparison.Ordinal) ? IntroSeconds : ClipSeconds;
        var frames = new List<byte[]>();
        for (int i = 0; i < (int)MathF.Round(seconds * 10f); i++)
        {
            var texture = new Texture2D(8, 8);
            texture.SetPixels32(Enumerable.Repeat(new Color32((byte)(i * 20), 90, 160, 255), 64).ToArray());
            frames.Add(texture.EncodeToJPG(90));
        }
        var clip = VideoClip.FromBytes(AviWriter.Write(8, 8, 10, frames), Path.GetFileName(name), out string error)
            ?? throw new InvalidOperationException(error);
        Resources.Register(path, clip);
        _registered.Add(path);
        return clip;
    }

    public void Dispose()
    {
        foreach (string path in _registered) Resources.Unregister(path);
        _languages.Dispose();
    }
}
