using Engine;
using Engine.Hosting;
using Engine.Imaging;
using Engine.Models;
using Engine.Rendering;
using Kovarin.MeshPainting;

namespace PositionBaking;

/// <summary>
/// Bakes the repair game's paint maps beside the car models (by default in game/assets/Models): for each car,
/// "&lt;car&gt;-position.png", the position map of its meshes, and "&lt;car&gt;-damage.png", the four damage
/// patterns its mask starts from, one in each channel. It draws on the GPU, so it needs a display:
/// xvfb-run -a dotnet run --project tools/PositionBaker -- [folder]
/// </summary>
internal static class Program
{
    private static readonly string[] Cars = ["car-orange", "car-blue"];

    /// <summary>Texels the covered area of the position map grows by: half the 16-texel gutter between the faces.</summary>
    private const float Dilation = 8f;

    /// <summary>The side of the damage map: the mask's own, so each mask texel starts from a texel of its own.</summary>
    private const int DamageSize = 256;

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("game", "assets", "Models");
        try
        {
            WindowedHost.EnsureDisplay();
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine("PositionBaker needs a display (" + e.Message + "); run it under xvfb-run -a");
            return 2;
        }
        using var host = new WindowedHost();
        host.Open();
        MeshPaintingShaders.Register();
        foreach (string car in Cars)
        {
            string modelPath = Path.Combine(folder, car + ".glb");
            Model model;
            try
            {
                model = Model.Load(modelPath);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            var baker = new PositionBaker { Dilation = Dilation };
            baker.BakePositions(model.Meshes);
            Texture2D positions = Read(baker.DilatedPosition);
            baker.Release();
            RenderTexture.ReleaseTemporary(baker.BakedPosition);
            RenderTexture.ReleaseTemporary(baker.DilatedPosition);
            Bounds bounds = PaintableGroup.GetCombinedMeshBounds(model.Meshes);
            Texture2D damage = DamagePatterns.Make(positions, bounds, DamageSize);
            Write(Path.Combine(folder, car + "-position.png"), positions);
            Write(Path.Combine(folder, car + "-damage.png"), damage);
        }
        return 0;
    }

    private static Texture2D Read(RenderTexture target)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        var texture = new Texture2D(target.Width, target.Height);
        texture.ReadPixels(new Rect(0f, 0f, target.Width, target.Height), 0, 0);
        RenderTexture.Active = previous;
        return texture;
    }

    private static void Write(string path, Texture2D texture)
    {
        File.WriteAllBytes(path, texture.EncodeToPNG());
        Console.WriteLine($"{path}: {new FileInfo(path).Length} bytes");
    }
}
