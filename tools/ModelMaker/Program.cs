using System.Numerics;

namespace ModelMaker;

/// <summary>
/// Makes the game's models from code and writes them as .glb files into a folder (by default game/assets/Models):
/// the track, both cars, the fence, the barrier, the tower and the billboard frame.
/// Usage: dotnet run --project tools/ModelMaker -- [folder]
/// </summary>
internal static class Program
{
    private const int OutlinePoints = 96;
    private const int LanePoints = 64;

    private static readonly Dictionary<string, Look> Looks = new()
    {
        ["Asphalt"] = new(new Vector4(0.16f, 0.17f, 0.19f, 1f)),
        ["Rail"] = new(new Vector4(0.85f, 0.86f, 0.88f, 1f)),
        ["Divider"] = new(new Vector4(0.95f, 0.95f, 0.95f, 1f)),
        ["StartLine"] = new(new Vector4(0.95f, 0.95f, 0.2f, 1f)),
        ["Orange"] = new(new Vector4(1f, 0.45f, 0.05f, 1f)),
        ["Blue"] = new(new Vector4(0.1f, 0.4f, 1f, 1f)),
        ["Dock"] = new(new Vector4(0.3f, 0.3f, 0.33f, 1f)),
        ["Cockpit"] = new(new Vector4(0.08f, 0.08f, 0.1f, 1f)),
        ["Tyre"] = new(new Vector4(0.04f, 0.04f, 0.04f, 1f)),
        ["Post"] = new(new Vector4(0.55f, 0.57f, 0.6f, 1f)),
        ["Glow"] = new(new Vector4(0.3f, 0.8f, 1f, 1f), new Vector3(0.3f, 0.8f, 1f)),
        ["BarrierRed"] = new(new Vector4(0.85f, 0.1f, 0.1f, 1f)),
        ["BarrierWhite"] = new(new Vector4(0.95f, 0.95f, 0.95f, 1f)),
        ["Frame"] = new(new Vector4(0.2f, 0.2f, 0.22f, 1f)),
        ["Screen"] = new(new Vector4(1f, 1f, 1f, 1f)),
    };

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("game", "assets", "Models");
        Directory.CreateDirectory(folder);
        Write(folder, "track", Track());
        Write(folder, "car-orange", Car("car-orange", "Orange"));
        Write(folder, "car-blue", Car("car-blue", "Blue"));
        Write(folder, "fence", Fence());
        Write(folder, "barrier", Barrier());
        Write(folder, "tower", Tower());
        Write(folder, "billboard-frame", Billboard());
        return 0;
    }

    private static void Write(string folder, string name, ModelPiece root)
    {
        string path = Path.Combine(folder, name + ".glb");
        GlbWriter.Write(path, root, Looks);
        Console.WriteLine($"{path}: {new FileInfo(path).Length} bytes");
    }

    /// <summary>
    /// The track: surface, rails, lane divider and start line; each lane's pit dock on the front straight's infield
    /// and its loop on the back straight; marker nodes "Start", "Pit.Orange", "Pit.Blue", "Loop.Orange", "Loop.Blue"
    /// (a car's pose there: facing along travel, wheels on the ground) and "Lane.Orange"/"Lane.Blue" with
    /// 64 child points "P00".."P63" along each lane's centre line, facing along travel.
    /// </summary>
    private static ModelPiece Track()
    {
        var track = new ModelPiece("track");
        var outer = TrackLayout.Outline(TrackLayout.OuterRadius, OutlinePoints);
        var outerRailIn = TrackLayout.Outline(TrackLayout.OuterRadius - 0.005f, OutlinePoints);
        var inner = TrackLayout.Outline(TrackLayout.InnerRadius, OutlinePoints);
        var innerRailIn = TrackLayout.Outline(TrackLayout.InnerRadius + 0.005f, OutlinePoints);
        float h = TrackLayout.SurfaceHeight, rail = TrackLayout.RailHeight;

        var surface = new ModelPiece("surface");
        track.Children.Add(surface);
        surface.Part("Asphalt").Band(outerRailIn, innerRailIn, h);
        surface.Part("Asphalt").Wall(outer, 0f, h, facingOut: true);
        var divider = surface.Part("Divider");
        divider.Band(TrackLayout.Outline(TrackLayout.DividerRadius + 0.002f, OutlinePoints), TrackLayout.Outline(TrackLayout.DividerRadius - 0.002f, OutlinePoints), h + 0.0005f);
        var start = surface.Part("StartLine");
        start.QuadFacing(new Vector3(-0.006f, h + 0.0007f, -TrackLayout.OuterRadius + 0.005f), new Vector3(0.006f, h + 0.0007f, -TrackLayout.OuterRadius + 0.005f),
            new Vector3(0.006f, h + 0.0007f, -TrackLayout.InnerRadius - 0.005f), new Vector3(-0.006f, h + 0.0007f, -TrackLayout.InnerRadius - 0.005f), Vector3.UnitY);

        var rails = new ModelPiece("rails");
        track.Children.Add(rails);
        var r = rails.Part("Rail");
        r.Wall(outer, 0f, rail, facingOut: true);
        r.Wall(outerRailIn, h, rail, facingOut: false);
        r.Band(outer, outerRailIn, rail);
        r.Wall(inner, 0f, rail, facingOut: false);
        r.Wall(innerRailIn, h, rail, facingOut: true);
        r.Band(innerRailIn, inner, rail);

        // Pit docks on the front straight's infield, one per lane, with a charging dock box at the end.
        AddPit(track, "Orange", x: -0.17f);
        AddPit(track, "Blue", x: 0.11f);
        AddLoop(track, "Orange", TrackLayout.OrangeLaneRadius, x: -0.08f);
        AddLoop(track, "Blue", TrackLayout.BlueLaneRadius, x: 0.08f);
        track.Child("Start", new Vector3(0f, h, -(TrackLayout.OrangeLaneRadius + TrackLayout.BlueLaneRadius) / 2f), TrackLayout.Yaw(Vector2.UnitX));

        foreach (var (lane, radius) in new[] { ("Orange", TrackLayout.OrangeLaneRadius), ("Blue", TrackLayout.BlueLaneRadius) })
        {
            var path = track.Child("Lane." + lane, Vector3.Zero);
            for (int i = 0; i < LanePoints; i++)
            {
                var (p, d) = TrackLayout.At(radius, (float)i / LanePoints);
                path.Child("P" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), new Vector3(p.X, h, p.Y), TrackLayout.Yaw(d));
            }
        }
        return track;
    }

    private static void AddPit(ModelPiece track, string lane, float x)
    {
        float z = -TrackLayout.InnerRadius + 0.035f;
        var pit = track.Child("PitDock." + lane, new Vector3(x, 0f, z));
        pit.Part("Dock").Box(new Vector3(-0.04f, 0f, -0.02f), new Vector3(0.04f, 0.003f, 0.02f));
        pit.Part("Dock").Box(new Vector3(0.04f, 0f, -0.02f), new Vector3(0.05f, 0.02f, 0.02f));
        pit.Part(lane).Box(new Vector3(0.042f, 0.02f, -0.015f), new Vector3(0.048f, 0.024f, 0.015f));
        track.Child("Pit." + lane, new Vector3(x + 0.005f, 0.003f, z), TrackLayout.Yaw(Vector2.UnitX));
    }

    private static void AddLoop(ModelPiece track, string lane, float radius, float x)
    {
        const float loopRadius = 0.026f;
        var loop = track.Child("LoopRing." + lane, new Vector3(x, 0f, radius));
        // The back straight runs towards −x.
        loop.Part(lane).Loop(new Vector3(0f, loopRadius + 0.004f, 0f), -Vector3.UnitX, loopRadius, 0.05f, 0.004f, 24);
        track.Child("Loop." + lane, new Vector3(x, loopRadius + 0.004f, radius), TrackLayout.Yaw(-Vector2.UnitX));
    }

    /// <summary>
    /// A car 5 cm long facing +z: body in its team colour, a dark cockpit, four tyres. The body's faces are laid out
    /// in texture space for the repair game's paint mask; the cockpit and tyres take up none of it.
    /// </summary>
    private static ModelPiece Car(string name, string team)
    {
        var car = new ModelPiece(name);
        car.Part(team).AtlasBoxes(
        [
            (new Vector3(-0.011f, 0.004f, -0.025f), new Vector3(0.011f, 0.012f, 0.025f)),
            (new Vector3(-0.013f, 0.009f, 0.018f), new Vector3(0.013f, 0.011f, 0.026f)), // front wing
        ], CarUvGutter);
        car.Part("Cockpit").Box(new Vector3(-0.006f, 0.012f, -0.008f), new Vector3(0.006f, 0.018f, 0.006f));
        car.Part("Cockpit").CollapseUvs(Vector2.Zero);
        foreach (float wx in new[] { -0.013f, 0.009f })
        {
            foreach (float wz in new[] { -0.017f, 0.013f }) car.Part("Tyre").Box(new Vector3(wx, 0f, wz), new Vector3(wx + 0.004f, 0.009f, wz + 0.009f));
        }
        car.Part("Tyre").CollapseUvs(Vector2.Zero);
        return car;
    }

    /// <summary>Empty texture space around each face of the car body: 16 texels of a 1024 position map, 4 of the 256 mask.</summary>
    private const float CarUvGutter = 16f / 1024f;

    /// <summary>One fence span 10 cm long along x: two posts and a glowing bar between them.</summary>
    private static ModelPiece Fence()
    {
        var fence = new ModelPiece("fence");
        fence.Part("Post").BoxAt(new Vector3(-0.05f, 0.015f, 0f), new Vector3(0.004f, 0.03f, 0.004f));
        fence.Part("Post").BoxAt(new Vector3(0.05f, 0.015f, 0f), new Vector3(0.004f, 0.03f, 0.004f));
        fence.Part("Glow").BoxAt(new Vector3(0f, 0.025f, 0f), new Vector3(0.1f, 0.002f, 0.001f));
        return fence;
    }

    /// <summary>A barrier block 4 cm long along x in red and white stripes.</summary>
    private static ModelPiece Barrier()
    {
        var barrier = new ModelPiece("barrier");
        for (int i = 0; i < 4; i++)
        {
            float x0 = -0.02f + i * 0.01f;
            barrier.Part(i % 2 == 0 ? "BarrierRed" : "BarrierWhite").Box(new Vector3(x0, 0f, -0.004f), new Vector3(x0 + 0.01f, 0.012f, 0.004f));
        }
        return barrier;
    }

    /// <summary>The tower: a mast 25 cm high with a glowing box at the top.</summary>
    private static ModelPiece Tower()
    {
        var tower = new ModelPiece("tower");
        tower.Part("Post").Box(new Vector3(-0.02f, 0f, -0.02f), new Vector3(0.02f, 0.005f, 0.02f));
        tower.Part("Post").Box(new Vector3(-0.006f, 0.005f, -0.006f), new Vector3(0.006f, 0.22f, 0.006f));
        tower.Part("Frame").Box(new Vector3(-0.025f, 0.22f, -0.015f), new Vector3(0.025f, 0.25f, 0.015f));
        tower.Part("Glow").Box(new Vector3(-0.022f, 0.224f, -0.0155f), new Vector3(0.022f, 0.246f, -0.015f));
        return tower;
    }

    /// <summary>A billboard frame 16 × 9 cm on two legs; its "Screen" sub-mesh faces −z (the front straight) for a video.</summary>
    private static ModelPiece Billboard()
    {
        var board = new ModelPiece("billboard-frame");
        var frame = board.Part("Frame");
        frame.Box(new Vector3(-0.07f, 0f, -0.002f), new Vector3(-0.065f, 0.06f, 0.002f));
        frame.Box(new Vector3(0.065f, 0f, -0.002f), new Vector3(0.07f, 0.06f, 0.002f));
        frame.Box(new Vector3(-0.085f, 0.06f, -0.003f), new Vector3(0.085f, 0.065f, 0.003f));
        frame.Box(new Vector3(-0.085f, 0.145f, -0.003f), new Vector3(0.085f, 0.15f, 0.003f));
        frame.Box(new Vector3(-0.085f, 0.065f, -0.003f), new Vector3(-0.08f, 0.145f, 0.003f));
        frame.Box(new Vector3(0.08f, 0.065f, -0.003f), new Vector3(0.085f, 0.145f, 0.003f));
        board.Part("Screen").QuadFacing(new Vector3(-0.08f, 0.065f, -0.0025f), new Vector3(-0.08f, 0.145f, -0.0025f),
            new Vector3(0.08f, 0.145f, -0.0025f), new Vector3(0.08f, 0.065f, -0.0025f), -Vector3.UnitZ);
        return board;
    }
}
