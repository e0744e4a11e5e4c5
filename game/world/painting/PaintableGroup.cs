using System.Collections;
using Engine;
using Engine.Rendering;
using Kovarin.Service.MainCameraService;

namespace Kovarin.MeshPainting;

/// <summary>
/// A square paint mask over a group of meshes, laid over them through their texture layout. The brush paints
/// spots into it on the GPU at points in world space; every frame the mask is reduced to one texel, its mean
/// brightness, which <see cref="GetCoverageRatio"/> reads as the painted share. The meshes must share the
/// first mesh's local frame: the bounds and the brush work in it.
/// Without a GPU the same passes run on the CPU (<see cref="PaintMaskReference"/>), so a headless game paints and
/// measures alike.
/// </summary>
public class PaintableGroup : Behaviour
{
    public const string EmptyBoundsError = "Cannot combine the mesh bounds of an empty array";

    /// <summary>The group's surface as local positions, one per texel (baked by <see cref="PositionBaker"/>).</summary>
    public Texture? PositionMap;

    public Material? PaintbrushMat;

    public int TextureSize = 256;

    public List<MeshFilter> MeshFilters = new();

    public RenderTexture? PaintedMask;

    public Material? LuminanceMaterial;

    public Material? AverageMaterial;

    public Material? CopyMaterial;

    /// <summary>Four damage patterns, one in each channel; the mask starts as one of them.</summary>
    public Texture? InitialMap;

    private RenderTexture? _averageLuminance;
    private Texture2D? _readableLuminance;
    private readonly List<Transform> _hitTargets = new();

    private byte[]? _cpuMask;
    private byte[]? _cpuScratch;
    private Vector4[]? _cpuSurface;
    private Bounds _bounds;
    private bool _warnedNoTargets;

    /// <summary>The mask as the CPU keeps it without a GPU (null with one).</summary>
    internal byte[]? CpuMask => _cpuMask;

    /// <summary>The last reduction's 1 × 1 result, held until the next one.</summary>
    internal RenderTexture? AverageLuminance => _averageLuminance;

    /// <summary>Draws the jitter and the starting pattern; the cosmetic generator unless a test sets its own.</summary>
    internal RandomGenerator Random { get; set; } = EngineRandom.Cosmetic;

    protected override void Awake()
    {
        CopyMaterial = Copy(CopyMaterial);
        LuminanceMaterial = Copy(LuminanceMaterial);
        AverageMaterial = Copy(AverageMaterial);
        int size = Math.Max(1, TextureSize);
        PaintedMask = new RenderTexture(size, size, 0) { Name = "PaintedMask " + Name };
        PaintedMask.Create();
        _readableLuminance = new Texture2D(1, 1) { Name = "coverage" };
        PaintbrushMat = Copy(PaintbrushMat);
        _bounds = GetCombinedMeshBounds(MeshFilters.Select(static f => f.SharedMesh).OfType<Mesh>().ToList());
        if (PaintbrushMat is not null)
        {
            PaintbrushMat.MainTexture = PositionMap;
            PaintbrushMat.SetVector("_LocalBounds", new Vector4(_bounds.Extents.x, _bounds.Extents.y, _bounds.Extents.z, 0f));
            PaintbrushMat.SetVector("_LocalCenter", new Vector4(_bounds.Center.x, _bounds.Center.y, _bounds.Center.z, 0f));
        }
        foreach (var filter in MeshFilters)
        {
            if (filter is not null && !_hitTargets.Contains(filter.Transform)) _hitTargets.Add(filter.Transform);
        }
        if (!Graphics.HasGpu)
        {
            _cpuMask = new byte[size * size];
            _cpuScratch = new byte[size * size];
            if (PositionMap is Texture2D positions)
            {
                _cpuSurface = PaintMaskReference.SurfacePoints(size, positions.GetPixels32(), positions.Width, positions.Height, _bounds.Center, _bounds.Extents);
            }
        }
    }

    private static Material? Copy(Material? material) => material is null ? null : new Material(material);

    protected override void Start() => StartCoroutine(ClearAfterAFrame());

    private IEnumerator ClearAfterAFrame()
    {
        yield return null;
        if (InitialMap is not null) Clear(InitialMap, (Channel)Random.Range(0, 4));
    }

    /// <summary>The box around the meshes' own bounds, each in its local space; an extent of (almost) nothing becomes 1, so positions can be divided by it.</summary>
    public static Bounds GetCombinedMeshBounds(IReadOnlyList<Mesh> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        if (meshes.Count == 0)
        {
            Debug.LogError(EmptyBoundsError);
            return default;
        }
        Bounds bounds = meshes[0].Bounds;
        for (int i = 1; i < meshes.Count; i++)
        {
            bounds.Encapsulate(meshes[i].Bounds.Min);
            bounds.Encapsulate(meshes[i].Bounds.Max);
        }
        Vector3 e = bounds.Extents;
        bounds.Extents = new Vector3((double)e.x < 1e-9 ? 1f : e.x, (double)e.y < 1e-9 ? 1f : e.y, (double)e.z < 1e-9 ? 1f : e.z);
        return bounds;
    }

    public bool IsGroupMember(Transform possibleMember) => possibleMember is not null && _hitTargets.Contains(possibleMember);

    /// <summary>Paints one frame of <paramref name="brushParams"/> at <paramref name="worldPos"/>: a spot held still is white after its fill time.</summary>
    public void Paint(Vector3 worldPos, BrushParams brushParams)
    {
        if (_hitTargets.Count == 0 || PaintbrushMat is null || PaintedMask is null)
        {
            if (!_warnedNoTargets) Debug.LogWarning(Name + " has no meshes or no brush to paint with");
            _warnedNoTargets = true;
            return;
        }
        Transform t = _hitTargets[0];
        Vector3 p = worldPos + Random.InsideUnitSphere * brushParams.Size * brushParams.Jitter;
        Vector3 local = t.InverseTransformPoint(p);
        float size = brushParams.Size * Vector3.Distance(local, t.InverseTransformPoint(p + new Vector3(1f, 1f, 1f) / MathF.Sqrt(3f)));
        // No fill time fills at once rather than dividing by zero.
        float alpha = brushParams.FillDuration > 0f ? 1f / brushParams.FillDuration * Time.DeltaTime : 1f;
        PaintbrushMat.SetFloat("_BrushSize", size);
        PaintbrushMat.SetVector("_BrushPosition", new Vector4(local.x, local.y, local.z, 0f));
        PaintbrushMat.SetFloat("_BrushAlpha", alpha);
        Blitter.SafeBlit(PaintedMask, PaintbrushMat, clear: false);
        if (_cpuMask is not null && _cpuSurface is not null) PaintMaskReference.Paint(_cpuMask, _cpuSurface, local, size, alpha);
    }

    /// <summary>The mask's mean brightness from the last reduction, 0..1 in steps of 1/255; 0 before the first.</summary>
    public float GetCoverageRatio()
    {
        if (_averageLuminance is null || _readableLuminance is null) return 0f;
        RenderTexture.Active = _averageLuminance;
        _readableLuminance.ReadPixels(new Rect(0f, 0f, 1f, 1f), 0, 0);
        RenderTexture.Active = null;
        return _readableLuminance.GetPixel(0, 0).r;
    }

    /// <summary>Overwrites the mask with one channel of <paramref name="replacementTexture"/>.</summary>
    public void Clear(Texture replacementTexture, Channel channel)
    {
        ArgumentNullException.ThrowIfNull(replacementTexture);
        if (CopyMaterial is null || PaintedMask is null) return;
        CopyMaterial.MainTexture = replacementTexture;
        CopyMaterial.SetVector("_ChannelMask", channel switch
        {
            Channel.Red => new Vector4(1f, 0f, 0f, 0f),
            Channel.Green => new Vector4(0f, 1f, 0f, 0f),
            Channel.Blue => new Vector4(0f, 0f, 1f, 0f),
            _ => new Vector4(0f, 0f, 0f, 1f),
        });
        Blitter.SafeBlit(PaintedMask, CopyMaterial, clear: true);
        if (_cpuMask is not null && replacementTexture is Texture2D readable)
        {
            PaintMaskReference.Copy(_cpuMask, PaintedMask.Width, readable.GetPixels32(), readable.Width, readable.Height, channel);
        }
    }

    protected override void LateUpdate() => PopulateAverageLuminance();

    private void PopulateAverageLuminance()
    {
        if (PaintedMask is null || LuminanceMaterial is null || AverageMaterial is null) return;
        var current = RenderTexture.GetTemporary(Math.Max(1, PaintedMask.Width / 2), Math.Max(1, PaintedMask.Height / 2), 0, PaintedMask.Format);
        LuminanceMaterial.MainTexture = PaintedMask;
        Blitter.SafeBlit(current, LuminanceMaterial, clear: true);
        while (current.Width > 1 || current.Height > 1)
        {
            var next = RenderTexture.GetTemporary(Math.Max(current.Width / 2, 1), Math.Max(current.Height / 2, 1), 0, current.Format);
            AverageMaterial.MainTexture = current;
            AverageMaterial.SetVector("_TexelSize", new Vector4(1f / current.Width, 1f / current.Height, 0f, 0f));
            Blitter.SafeBlit(next, AverageMaterial, clear: true);
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        RenderTexture.ReleaseTemporary(_averageLuminance);
        _averageLuminance = current;
        if (_cpuMask is not null && _cpuScratch is not null && _readableLuminance is not null)
        {
            byte mean = PaintMaskReference.Reduce(_cpuMask, PaintedMask.Width, PaintedMask.Height, _cpuScratch);
            _readableLuminance.SetPixel(0, 0, new Color32(mean, mean, mean, 255));
        }
    }

    protected override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(_averageLuminance);
        _averageLuminance = null;
        // The mask's GPU storage goes with the group; nothing draws it once the car view has gone.
        PaintedMask?.Release();
    }
}
