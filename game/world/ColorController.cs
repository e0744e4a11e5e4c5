using Engine;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service;

/// <summary>
/// The world's colour theme: drawn once per load of the main scene into the race settings (so both phones show
/// the confirming phone's theme), written into the emissive colour of the world's objects and of the fences,
/// and replaced by the winner's team colour at the end of a race.
/// </summary>
public class ColorController : Behaviour
{
    public const string EmissionColorName = "_EmissionColor";

    /// <summary>Objects whose first renderer's material takes the theme colour.</summary>
    public List<GameObject?> affectedObjects = [];

    public FenceController? FenceController;

    /// <summary>The material last looked up; read by nothing else.</summary>
    public Material? instanceMat;

    internal List<Color> _colors =
    [
        new(0.1607843f, 0.9058824f, 0.1176471f, 0f),
        new(0.3960784f, 0.08627451f, 0.9803922f, 0f),
        new(1f, 0.9529412f, 0.0445373f, 0f),
        new(1f, 0.03529412f, 0f, 0f),
    ];

    internal List<Color> _Playercolors =
    [
        new(0.9333334f, 0.4117647f, 0.172549f, 0f),
        new(0f, 0.3709678f, 1f, 0f),
    ];

    internal float colorIntensity = 1f;

    /// <summary>Read by nothing.</summary>
    public int t;

    /// <summary>The colour chosen last.</summary>
    public Color outputColor = new(1f, 1f, 1f, 0f);

    protected override void Awake()
    {
        if (_colors.Count == 0) return;
        RaceSettings.I.TrackColorId = EngineRandom.Range(0, _colors.Count);
        outputColor = _colors[RaceSettings.I.TrackColorId];
    }

    /// <summary>The theme of the race settings' colour id, applied to the world and the fences.</summary>
    public void UpdateColors()
    {
        int id = RaceSettings.I.TrackColorId;
        // An id from the other phone outside this phone's list is not ours to show.
        if (id < 0 || id >= _colors.Count)
        {
            Debug.LogWarning("ColorController: track colour " + id + " is not one of the " + _colors.Count + " themes");
            return;
        }
        Apply(_colors[id]);
    }

    /// <summary>The winner's team colour: orange when <paramref name="isOrange"/>, else blue.</summary>
    public void UpdateWinningColors(bool isOrange) => Apply(_Playercolors[isOrange ? 0 : 1]);

    private void Apply(Color color)
    {
        outputColor = color;
        foreach (GameObject? entry in affectedObjects)
        {
            if (!entry.Alive()) continue;
            Tint(entry.GetComponentInChildren<Renderer>(), entry.Name);
        }
        if (FenceController.Alive()) Tint(FenceController.GetComponentInChildren<Renderer>(), FenceController.Name);
    }

    // The shared material takes the colour; the group-0 copy is made now if it does not exist yet.
    private void Tint(Renderer? renderer, string owner)
    {
        if (renderer?.SharedMaterial is not { } material)
        {
            Debug.LogWarning("ColorController: " + owner + " has no renderer with a material to colour");
            return;
        }
        material.SetColor(EmissionColorName, outputColor * colorIntensity);
        instanceMat = MaterialService.I?.GetSharedInstancedMaterial(material, 0);
    }
}
