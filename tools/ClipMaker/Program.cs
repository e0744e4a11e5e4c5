/*
 * Renders clips frame by frame into off-screen textures, reads the pixels back, compresses them as
 * JPEG and hands the list to AviWriter. Main checks the arguments, opens a hidden window for the
 * graphics context, loads the font and two targets, then runs the guides, the billboards or both.
 * Guides go through Render and Draw in this class; billboards go through MakeBillboards, which
 * leaves the drawing to BillboardPainter. Both paths share Encode and Pixels. Textures and fonts
 * need the open window, so they are loaded after it opens and released before it closes.
 */
using System.Numerics;
using Engine.Video;
using Raylib_cs;
using StbImageWriteSharp;

namespace ClipMaker;

/// <summary>
/// Makes the guide clips and the stadium billboards' clips (Motion-JPEG in AVI) from the game's look: its font, its
/// colours, its track and car models, the captions in English and Spanish. Draws with the game's graphics library
/// into an off-screen target, so it needs a display (run it under xvfb-run on a server):
/// <c>xvfb-run -a dotnet run --project tools/ClipMaker -- game/assets/Resources/Videos [font] [guides|billboards|all] [sheet.png]</c>
/// The optional sheet is a PNG of every billboard clip's middle frame side by side, to look them over.
/// </summary>
internal static class Program
{
    public const int Width = 384, Height = 216;
    private const int Quality = 70;
    private const int BillboardQuality = 50;

    /// <summary>
    /// Also paints the hole in the middle of the track in Oval, so it has to match the colour the
    /// frame is cleared to.
    /// </summary>
    private static readonly Color Background = new(18, 24, 38, 255);
    private static readonly Color Card = new(30, 40, 62, 255);
    private static readonly Color Accent = new(0, 190, 240, 255);
    private static readonly Color Text = new(235, 240, 250, 255);
    private static readonly Color Orange = new(255, 140, 30, 255);
    private static readonly Color Blue = new(40, 120, 255, 255);
    private static readonly Color TrackGrey = new(70, 78, 96, 255);

    /// <summary>
    /// Returns 1 for an unknown choice or a missing font, both caught before a window opens, and 0
    /// once the clips are written.
    /// </summary>
    private static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine("game", "assets", "Resources", "Videos");
        // Five levels up from a build folder such as tools/ClipMaker/bin/Debug/<framework> is the
        // repository root. The default output path, by contrast, is relative to the working
        // directory.
        string font = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "game", "assets", "Fonts", "DejaVuSans.ttf");
        // An empty second argument keeps the default font, which lets a caller reach the later
        // arguments without naming one.
        if (args.Length > 1 && args[1].Length > 0) font = args[1];
        string what = args.Length > 2 ? args[2] : "all";
        if (what is not ("guides" or "billboards" or "all"))
        {
            Console.Error.WriteLine($"Make 'guides', 'billboards' or 'all', not '{what}'.");
            return 1;
        }
        // Models is taken as a sibling of the font's folder: assets/Fonts/x.ttf gives
        // assets/Models. A font given by hand therefore decides where the billboard models are
        // looked for.
        string models = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(font)))!, "Models");
        if (!File.Exists(font))
        {
            Console.Error.WriteLine($"The game's font is not at {Path.GetFullPath(font)}; give its path as the second argument.");
            return 1;
        }

        // Raylib reads the window flags when the window is created, so this must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ClipMaker");
        // Code points 32 to 255, which cover the Spanish letters and the inverted exclamation
        // mark. A caption using a character outside this range needs the range widened.
        int[] latin = Enumerable.Range(32, 224).ToArray();
        var typeface = Raylib.LoadFontEx(font, 48, latin, latin.Length);
        // Glyphs are rasterised at 48 pixels and guide captions drawn at 20, so the filter smooths
        // the scaling.
        Raylib.SetTextureFilter(typeface.Texture, TextureFilter.Bilinear);
        var target = Raylib.LoadRenderTexture(Width, Height);
        var board = Raylib.LoadRenderTexture(Billboards.Width, Billboards.Height);
        try
        {
            foreach (var guide in what == "billboards" ? [] : Guides.All())
            {
                string path = Path.Combine(output, guide.File);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var frames = Render(guide, typeface, target);
                File.WriteAllBytes(path, AviWriter.Write(Width, Height, guide.FramesPerSecond, frames));
                Console.WriteLine($"{path}: {frames.Count} frames, {new FileInfo(path).Length / 1024} KiB");
            }
            if (what != "guides") MakeBillboards(output, models, typeface, board, args.Length > 3 ? args[3] : null);
        }
        finally
        {
            // CloseWindow destroys the graphics context, so it comes last.
            Raylib.UnloadRenderTexture(board);
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadFont(typeface);
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Draws, encodes and writes each billboard clip in turn, keeping one raw frame of each for the
    /// optional sheet. The painter is disposed on return, while Main's window is still open.
    /// </summary>
    private static void MakeBillboards(string output, string models, Font font, RenderTexture2D target, string? sheet)
    {
        using var painter = new BillboardPainter(models, font);
        long total = 0;
        var middles = new List<byte[]>();
        foreach (var clip in Billboards.All())
        {
            string path = Path.Combine(output, clip.File);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // An intro of 1.5 seconds gives 12 frames with t running 0, 1/11 and on to 1. A loop
            // of 2 seconds gives 16 frames with t ending at 15/16, so the first picture isn't
            // shown twice in a row.
            int count = (int)MathF.Round(clip.Seconds * Billboards.FramesPerSecond);
            var frames = new List<byte[]>(count);
            for (int i = 0; i < count; i++)
            {
                // A loop's last frame leads into its first; any other clip ends on its last picture.
                float t = clip.Loops ? i / (float)count : count > 1 ? i / (float)(count - 1) : 1f;
                Raylib.BeginTextureMode(target);
                painter.Draw(clip, t);
                Raylib.EndTextureMode();
                frames.Add(Encode(target, Billboards.Width, Billboards.Height, BillboardQuality));
                // The middle is frame 6 of 12, counting from 0. It is read from the target before
                // the next frame overwrites it.
                if (i == count / 2) middles.Add(Pixels(target, Billboards.Width, Billboards.Height));
            }
            File.WriteAllBytes(path, AviWriter.Write(Billboards.Width, Billboards.Height, Billboards.FramesPerSecond, frames));
            total += new FileInfo(path).Length;
            Console.WriteLine($"{path}: {frames.Count} frames, {new FileInfo(path).Length / 1024} KiB");
        }
        Console.WriteLine($"billboard clips: {total / 1024} KiB");
        if (sheet is not null) WriteSheet(sheet, middles, Billboards.Width, Billboards.Height);
    }

    /// <summary>The pictures in rows of six, as one PNG.</summary>
    private static void WriteSheet(string path, List<byte[]> pictures, int width, int height)
    {
        const int columns = 6;
        // Rounds up: 41 pictures need (41 + 5) / 6 = 7 rows, a sheet of 1536 by 1008 pixels.
        int rows = (pictures.Count + columns - 1) / columns;
        int sheetWidth = columns * width;
        var rgba = new byte[sheetWidth * rows * height * 4];
        for (int p = 0; p < pictures.Count; p++)
        {
            // Picture 8 falls in column 2 of row 1, so its corner is at x 512, y 144. Unfilled
            // cells keep zero bytes and come out transparent.
            int x0 = p % columns * width, y0 = p / columns * height;
            for (int y = 0; y < height; y++) Array.Copy(pictures[p], y * width * 4, rgba, ((y0 + y) * sheetWidth + x0) * 4, width * 4);
        }
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, sheetWidth, rows * height, ColorComponents.RedGreenBlueAlpha, file);
        Console.WriteLine($"{path}: {pictures.Count} clips");
    }

    /// <summary>
    /// Joins the scenes into one run of JPEG frames, with t going from 0 to 1 afresh in each scene.
    /// A scene of a single frame gets t = 1, its finished picture, which also avoids dividing by
    /// zero.
    /// </summary>
    private static List<byte[]> Render(Guide guide, Font font, RenderTexture2D target)
    {
        var frames = new List<byte[]>();
        foreach (var scene in guide.Scenes)
        {
            int count = (int)MathF.Round(scene.Seconds * guide.FramesPerSecond);
            for (int i = 0; i < count; i++)
            {
                float t = count > 1 ? i / (float)(count - 1) : 1f;
                Raylib.BeginTextureMode(target);
                Draw(scene, t, font);
                Raylib.EndTextureMode();
                frames.Add(Encode(target, Width, Height, Quality));
            }
        }
        return frames;
    }

    /// <summary>
    /// Draws one frame of a scene at progress t into the texture mode the caller has opened.
    /// Caption, dots and progress bar are common to all pictures; a Picture without a case in the
    /// switch would show only those.
    /// </summary>
    private static void Draw(Scene scene, float t, Font font)
    {
        Raylib.ClearBackground(Background);
        Raylib.DrawRectangle(0, 0, Width, 44, Card);
        Raylib.DrawTextEx(font, scene.Caption, new Vector2(12, 11), 20, 0, Text);
        // The step dots along the bottom, the current one lit.
        for (int s = 0; s < scene.Steps; s++)
        {
            // Step counts from 1 and s from 0, so step 2 of 4 lights the first two dots. Dots are
            // 24 pixels apart and centred: four sit at x 156, 180, 204 and 228.
            var c = s < scene.Step ? Accent : TrackGrey;
            Raylib.DrawCircle(Width / 2 - (scene.Steps - 1) * 12 + s * 24, Height - 14, 6, c);
        }
        Raylib.DrawRectangle(0, 44, (int)(Width * t), 3, Accent);
        var centre = new Vector2(Width / 2f, 128);
        switch (scene.Picture)
        {
            case Picture.TrackPieces:
                for (int k = 0; k < 4; k++)
                {
                    // Neighbouring pieces slide in from opposite sides, 30 pixels off at t = 0,
                    // and settle 72 apart with gaps of 12.
                    float x = 60 + k * 72 + (1 - t) * (k % 2 == 0 ? -30 : 30);
                    Raylib.DrawRectangleRounded(new Rectangle(x, 100, 60, 40), 0.3f, 4, TrackGrey);
                }
                break;
            case Picture.Curves:
                Raylib.DrawRing(centre, 40, 58, 180, 180 + 180 * t, 32, TrackGrey);
                break;
            case Picture.Lanes:
            case Picture.Race:
                Oval(centre);
                Car(centre, t * MathF.Tau, 49, Orange);
                // In Race the blue car starts 0.6 radians ahead and covers 1.2 laps to orange's
                // one; in Lanes both keep the same angular speed.
                Car(centre, t * MathF.Tau * (scene.Picture == Picture.Race ? 1.2f : 1f) + 0.6f, 35, Blue);
                break;
            case Picture.Power:
                Oval(centre);
                // Two full pulses over the scene, with the radius between 4 and 16.
                Raylib.DrawCircle((int)centre.X, (int)centre.Y, 10 + 6 * MathF.Sin(t * MathF.Tau * 2), t > 0.5f ? Accent : TrackGrey);
                break;
            case Picture.Pit:
                Oval(centre);
                Raylib.DrawRectangle((int)centre.X - 30, (int)centre.Y + 52, 60, 14, Accent);
                // The angle runs from pi at the left end to pi/2 at the bottom, where the pit box
                // is.
                Car(centre, MathF.PI / 2 * (1 - t) + MathF.PI / 2, 49, Orange);
                break;
            case Picture.Attack:
                Oval(centre);
                Car(centre, 1.2f, 49, Orange);
                Car(centre, 1.2f + 0.2f + 0.8f * t, 35, Blue);
                // The shot leaves the orange car and meets the blue one at t = 1. Its 1.4 is the
                // blue car's 1.2 + 0.2 above, so the two must change together.
                Raylib.DrawCircleV(Lerp(Point(centre, 1.2f, 49), Point(centre, 1.4f + 0.8f * t, 35), t), 6, Accent);
                break;
            case Picture.Repair:
                Oval(centre);
                Car(centre, 2f, 35, Blue);
                Raylib.DrawRectangle(Width - 70, 80, 20, 80, TrackGrey);
                // Grows upwards from a fixed bottom at y 160: at t = 0.25 the top is 140 and the
                // height 20.
                Raylib.DrawRectangle(Width - 70, 80 + (int)(80 * (1 - t)), 20, (int)(80 * t), new Color(60, 200, 90, 255));
                break;
        }
    }

    /// <summary>
    /// The track is a large ellipse with a smaller one in the background colour over it, so
    /// anything inside or on the track must be drawn afterwards.
    /// </summary>
    private static void Oval(Vector2 centre)
    {
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, 140, 60, TrackGrey);
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, 112, 32, Background);
    }

    /// <summary>
    /// The inset is the vertical radius and the horizontal one is 77 more: 49 gives a path of 126
    /// by 49, and 35 one of 112 by 35. Angle 0 is at the right, and growing angles turn clockwise
    /// because y points down.
    /// </summary>
    private static Vector2 Point(Vector2 centre, float angle, float inset) =>
        new(centre.X + MathF.Cos(angle) * (inset + 77), centre.Y + MathF.Sin(angle) * inset);

    private static void Car(Vector2 centre, float angle, float inset, Color color) => Raylib.DrawCircleV(Point(centre, angle, inset), 8, color);

    /// <summary>The target's pixels, top row first, RGBA.</summary>
    private static unsafe byte[] Pixels(RenderTexture2D target, int width, int height)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first, so the rows are turned over here.
        Raylib.ImageFlipVertical(&image);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new byte[width * height * 4];
        // The image lives in native memory, so its bytes are copied out before UnloadImage. Width
        // and height must be the target's own, as they set how many bytes are read.
        new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
        Raylib.UnloadImage(image);
        return rgba;
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Call it after EndTextureMode, when the drawing has reached the texture. Each frame becomes a
    /// complete JPEG of its own, and alpha is dropped.
    /// </summary>
    private static byte[] Encode(RenderTexture2D target, int width, int height, int quality)
    {
        var rgba = Pixels(target, width, height);
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, jpeg, quality);
        return jpeg.ToArray();
    }
}
