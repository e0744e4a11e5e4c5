using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// A barrier at an end of the track: a low wall with a screen on its side towards the track. The screen shows one
/// of its picture's two panels at a time, and its <see cref="BarrierView"/> swipes from one to the other.
/// </summary>
internal static class BarrierScreen
{
    public static readonly Vector3 Size = new(0.02f, 0.06f, 0.2f);

    /// <summary>The share of the picture the screen shows: one panel, so a swipe of half the picture shows the other.</summary>
    public const float PanelSpan = 0.5f;

    private const int PictureWidth = 64, PanelRows = 16, Square = 8;

    /// <summary>The barrier at <paramref name="x"/> along the track's length, its screen facing the track's centre.</summary>
    public static GameObject Build(Transform world, float x, Material wall, Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(world);
        var barrier = WorldMeshes.Place("Barrier", world, WorldMeshes.Box(Size), wall, new Vector3(x, 0f, 0f));
        // A material of its own: the two screens swipe at their own times, each from the offset it left.
        var material = BarrierScreenShader.Material("BarrierScreen", picture);
        float inward = x < 0f ? 1f : -1f;
        var screen = WorldMeshes.Place("Screen", barrier.Transform, WorldMeshes.Panel(Size.z - 0.02f, Size.y - 0.012f, PanelSpan), material,
            new Vector3(inward * (Size.x / 2f + 0.0005f), 0.006f, 0f));
        screen.Transform.LocalRotation = Quaternion.Euler(0f, -90f * inward, 0f);
        // The screen draws with the shared copy its view swipes.
        screen.GameObject.AddComponent<MaterialLinker>();
        barrier.GameObject.AddComponent<BarrierView>(b => b.ScreenMaterial = material);
        return barrier.GameObject;
    }

    /// <summary>
    /// The screens' picture, repeating upwards: a chequered flag in the lower panel, the barrier's warning stripes
    /// in the upper one.
    /// </summary>
    public static Texture2D Picture()
    {
        var picture = new Texture2D(PictureWidth, 2 * PanelRows) { Name = "BarrierScreen", WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };
        Span<Color32> pixels = picture.GetPixelData();
        var light = new Color32(210, 210, 210, 255);
        var dark = new Color32(24, 24, 28, 255);
        var stripe = new Color32(200, 60, 40, 255);
        var ground = new Color32(50, 14, 12, 255);
        for (int y = 0; y < 2 * PanelRows; y++)
        {
            for (int x = 0; x < PictureWidth; x++)
            {
                pixels[y * PictureWidth + x] = y < PanelRows
                    ? ((x / Square + y / Square) % 2 == 0 ? light : dark)
                    : ((x + y) / Square % 2 == 0 ? stripe : ground);
            }
        }
        picture.Apply();
        return picture;
    }
}
