using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The electric fences: one fence of the template per pair of end points, started invisible (alpha 0) and
/// shown by the world's intro, with the fence texture scrolling all the time.
/// </summary>
public partial class FenceController : Behaviour
{
    public const string ColorName = "_Color";
    public const string TextureName = "_MainTex";

    public List<FencePair> FencePairs = [];

    /// <summary>One fence; carries an <see cref="ElectricFence"/>.</summary>
    public Prefab? FenceTemplate;

    /// <summary>Replaced at start by its shared copy for group 0.</summary>
    public Material? FenceMat;

    /// <summary>Texture units a second.</summary>
    public float ScrollSpeed = 1f;

    public Vector2 Offset;

    private readonly List<ElectricFence> _fences = [];

    /// <summary>Read by nothing.</summary>
    public ColorController? ColorController;

    public IReadOnlyList<ElectricFence> Fences => _fences;

    protected override void Start()
    {
        FenceMat?.SetColor(ColorName, new Color(1f, 1f, 1f, 0f));
        foreach (FencePair pair in FencePairs)
        {
            if (FenceTemplate?.Instantiate(Transform).GetComponent<ElectricFence>() is not { } fence)
            {
                Debug.LogError("FenceController: the fence template makes no ElectricFence");
                break;
            }
            fence.StartPoint = pair.StartPoint;
            fence.EndPoint = pair.EndPoint;
            fence.RefreshSegments();
            fence.WiggleSpeed = EngineRandom.Cosmetic.Range(9f, 12f);
            _fences.Add(fence);
        }
        FenceMat = MaterialService.I?.GetSharedInstancedMaterial(FenceMat, 0) ?? FenceMat;
    }

    protected override void Update()
    {
        Offset += new Vector2(0f, 1f) * ScrollSpeed * Time.DeltaTime;
        FenceMat?.SetTextureOffset(TextureName, Offset);
    }
}
