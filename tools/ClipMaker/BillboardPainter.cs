/*
 * Paints one frame of a billboard clip for a given moment t, using raylib. Draw clears the frame
 * and picks a method by the clip's look; most of these draw models inside Scene and then add flat
 * shapes on top, and the caption comes last. Movement is computed from t alone and random numbers
 * restart from fixed seeds, so a frame comes out the same whichever frames were drawn before it.
 * The models and the shader belong to the painter and need an open raylib window from construction
 * until Dispose, while the font stays with the caller.
 */
using System.Numerics;
using Raylib_cs;

namespace ClipMaker;

/// <summary>
/// Draws the billboard clips' frames: the game's own track and car models (game/assets/Models) under one light,
/// lit as the game lights its meshes, the game's font and team colours, and a caption band at the bottom.
/// </summary>
internal sealed unsafe class BillboardPainter : IDisposable
{
    private const int W = Billboards.Width, H = Billboards.Height;
    /// <summary>
    /// Height in pixels of the caption band. Things that must stay clear of it, such as the repair
    /// bar and the big number, subtract it from H.
    /// </summary>
    private const int BandHeight = 34;

    private static readonly Color Background = new(18, 24, 38, 255);
    private static readonly Color Card = new(30, 40, 62, 235);
    private static readonly Color Accent = new(0, 190, 240, 255);
    private static readonly Color Text = new(235, 240, 250, 255);
    private static readonly Color Orange = new(255, 115, 13, 255);
    private static readonly Color Blue = new(26, 102, 255, 255);
    private static readonly Color Danger = new(230, 40, 40, 255);
    private static readonly Color Mend = new(60, 200, 90, 255);
    private static readonly Color Flag = new(250, 215, 40, 255);

    /// <summary>
    /// Raylib finds these attributes and uniforms by name (vertexPosition, vertexNormal, mvp,
    /// matNormal, and colDiffuse in the fragment shader) and fills them itself. Renaming one leaves
    /// it unset.
    /// </summary>
    private const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main()
        {
            normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The game's lit mesh shader: one light from above and in front, an ambient floor.
    private const string LitFragment =
        """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            float light = max(dot(normalize(normal), normalize(vec3(0.35, 1.0, 0.45))), 0.0);
            fragColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * light), colDiffuse.a);
        }
        """;

    /// <summary>
    /// One shader shared by the materials of all three models.
    /// </summary>
    private readonly Shader _lit;
    private readonly Model _track, _orange, _blue;
    private readonly Font _font;

    public BillboardPainter(string models, Font font)
    {
        _font = font;
        _lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        _track = Load(Path.Combine(models, "track.glb"));
        _orange = Load(Path.Combine(models, "car-orange.glb"));
        _blue = Load(Path.Combine(models, "car-blue.glb"));
    }

    private Model Load(string path)
    {
        // Checked here because raylib only logs a file it cannot open and throws nothing, which
        // would let clips be made without their model.
        if (!File.Exists(path)) throw new FileNotFoundException("The game's model is missing; make it with tools/ModelMaker first.", path);
        var model = Raylib.LoadModel(path);
        // Replaces the shader in every material, so that no part of a model is drawn with raylib's
        // default unlit one.
        for (int i = 0; i < model.MaterialCount; i++) model.Materials[i].Shader = _lit;
        return model;
    }

    public void Dispose()
    {
        Raylib.UnloadModel(_track);
        Raylib.UnloadModel(_orange);
        Raylib.UnloadModel(_blue);
        // Unloading a model leaves its materials' shaders alone, since they may be shared, so this
        // one is released separately and once.
        Raylib.UnloadShader(_lit);
    }

    /// <summary>The frame at <paramref name="t"/>: 0 to 1 over the clip (a loop's 1 is its first frame again).</summary>
    public void Draw(BillboardClip clip, float t)
    {
        Raylib.ClearBackground(Background);
        switch (clip.Look)
        {
            case BillboardLook.Crowd:
                Crowd(t);
                break;
            case BillboardLook.UnderAttack:
                UnderAttack(t);
                break;
            case BillboardLook.Repair:
                Repair(t);
                break;
            case BillboardLook.Rebuild:
                Rebuild(t);
                break;
            case BillboardLook.WinnerOrange or BillboardLook.WinnerBlue:
                Winner(t, clip.Look == BillboardLook.WinnerOrange);
                break;
            case BillboardLook.Crashed:
                Crashed(t);
                break;
            case BillboardLook.LeadOrange or BillboardLook.LeadBlue:
                Lead(t, clip.Look == BillboardLook.LeadOrange);
                break;
            case BillboardLook.LapsToGo:
                LapsToGo(t, clip);
                break;
            case BillboardLook.AttackAvailable:
                AttackAvailable(t);
                break;
        }
        // Drawn last so that the band covers the scene. A clip without a caption also goes without
        // the intro's white flash, which Caption draws.
        if (clip.Caption.Length > 0) Caption(clip, t);
    }

    private void UnderAttack(float t)
    {
        var car = new Vector3(0f, 0f, 0.205f);
        Scene(new Vector3(0.09f, 0.07f, 0.33f), car, () =>
        {
            Car(_orange, car, Yaw(0f));
            // A shot from the other lane, every half of the clip.
            float shot = Frac(t * 2f);
            var from = new Vector3(-0.25f, 0.05f, 0.135f);
            Raylib.DrawSphere(Vector3.Lerp(from, car + new Vector3(0f, 0.012f, 0f), shot), 0.006f, Danger);
        });
        // The same phase as the shot's, so the red flash covers the last 15% of each flight, as
        // the ball reaches the car. At 0.95 its alpha is 0.3, and it peaks just under 0.45.
        float hit = Frac(t * 2f);
        if (hit > 0.85f) Raylib.DrawRectangle(0, 0, W, H, Fade(Danger, (hit - 0.85f) * 3f));
        // The border pulses between half and full strength, twice a clip.
        Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, W, H), 4, Fade(Danger, 0.5f + 0.5f * Wave(t * 2f)));
    }

    private void Repair(float t)
    {
        var car = new Vector3(0f, 0f, 0.205f);
        Scene(new Vector3(0.08f, 0.06f, 0.3f), car, () =>
        {
            Car(_orange, car, Yaw(360f * t));
            for (int i = 0; i < 6; i++)
            {
                // Six cubes a sixth of a turn apart. As t goes from 0 to 1 the ring makes one
                // whole turn, so it ends where it began.
                float a = MathF.Tau * (i / 6f + t);
                Raylib.DrawCube(car + new Vector3(MathF.Cos(a) * 0.035f, 0.02f + 0.01f * MathF.Sin(a * 2f), MathF.Sin(a) * 0.035f), 0.004f, 0.004f, 0.004f, Mend);
            }
        });
        Raylib.DrawRectangle(W - 22, 14, 10, H - BandHeight - 28, new Color(70, 78, 96, 255));
        // The bar keeps 14 pixels free above and below. It grows upwards, so its top edge moves up
        // by the same amount as its height.
        int fill = (int)((H - BandHeight - 28) * t);
        Raylib.DrawRectangle(W - 22, H - BandHeight - 14 - fill, 10, fill, Mend);
    }

    private void Rebuild(float t)
    {
        var car = new Vector3(0f, 0f, 0.205f);
        // The car comes apart and back together once a clip.
        float apart = Wave(t);
        Scene(new Vector3(0.08f, 0.07f, 0.3f), car, () =>
        {
            // The swing of up to 40 degrees either way is zero at the start, middle and end, so
            // the car stands straight when it is whole again.
            Car(_blue, car + new Vector3(0f, 0.03f * apart, 0f), Yaw(40f * MathF.Sin(MathF.Tau * t)));
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.Tau * i / 4f + 0.6f;
                // The four tyres move from 0.015 to 0.045 out from the car's centre and rise by
                // 0.02 as the car comes apart.
                var tyre = car + new Vector3(MathF.Cos(a) * (0.015f + 0.03f * apart), 0.005f + 0.02f * apart, MathF.Sin(a) * (0.015f + 0.03f * apart));
                Raylib.DrawCube(tyre, 0.005f, 0.009f, 0.009f, new Color(15, 15, 15, 255));
            }
        });
    }

    private void Winner(float t, bool orange)
    {
        var color = orange ? Orange : Blue;
        var podium = new Vector3(0f, 0f, 0f);
        Scene(new Vector3(0f, 0.06f, 0.13f), podium + new Vector3(0f, 0.02f, 0f), () =>
        {
            Raylib.DrawCylinder(podium, 0.04f, 0.045f, 0.01f, 24, new Color(70, 78, 96, 255));
            // At -90 degrees the car faces +z, towards the camera, and it makes one full turn in
            // the clip.
            Car(orange ? _orange : _blue, podium + new Vector3(0f, 0.01f, 0f), Yaw(-90f + 360f * t));
        });
        // Fireworks in the winner's colour, two bursts a clip.
        var random = new Random(orange ? 5 : 9);
        for (int burst = 0; burst < 2; burst++)
        {
            // The second burst runs half a clip behind: at t = 0.25 the ages are 0.25 and 0.75.
            float age = Frac(t + burst * 0.5f);
            var centre = new Vector2(50 + 156 * burst, 30 + 12 * burst);
            for (int i = 0; i < 14; i++)
            {
                // The generator restarts from its seed on each frame and is read in the same
                // order, so each spark keeps its own angle. A generator kept between frames would
                // make the sparks jump about.
                float a = MathF.Tau * i / 14f + (float)random.NextDouble() * 0.3f;
                // Sparks spread from 6 to 40 pixels while sinking up to 12, with age squared
                // standing in for gravity.
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (6f + 34f * age) + new Vector2(0f, 12f * age * age);
                Raylib.DrawCircleV(p, 2f, Fade(i % 3 == 0 ? Text : color, 1f - age));
            }
        }
    }

    private void Crashed(float t)
    {
        var car = new Vector3(0f, 0f, -0.205f);
        Scene(new Vector3(-0.07f, 0.06f, -0.3f), car, () =>
        {
            // Model is a struct, so setting the transform on this copy leaves the one in _orange
            // as it was.
            var model = _orange;
            model.Transform = Matrix4x4.CreateRotationZ(1.35f) * Matrix4x4.CreateRotationY(0.5f);
            Raylib.DrawModel(model, car + new Vector3(0f, 0.012f, 0f), 1f, Color.White);
            for (int i = 0; i < 5; i++)
            {
                // The five puffs are a fifth of a clip apart. Each grows as it climbs and has
                // faded out at the top, which hides its jump back to the bottom.
                float rise = Frac(t + i / 5f);
                Raylib.DrawSphere(car + new Vector3(0.01f * MathF.Sin(i * 2.1f), 0.02f + 0.05f * rise, 0.008f * MathF.Cos(i * 1.7f)), 0.004f + 0.006f * rise,
                    Fade(new Color(160, 160, 170, 255), 0.8f * (1f - rise)));
            }
        });
        // The yellow flags wave in the corners.
        bool lit = Frac(t * 4f) < 0.5f;
        if (lit)
        {
            // Raylib wants a triangle's corners counter-clockwise on the screen; in the other
            // order the flag would not be drawn.
            Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(0, 40), new Vector2(40, 0), Flag);
            Raylib.DrawTriangle(new Vector2(W, 0), new Vector2(W - 40, 0), new Vector2(W, 40), Flag);
        }
    }

    private void Lead(float t, bool orange)
    {
        // Along the front straight: the leader's car passes the other.
        float slow = -0.08f + 0.1f * t, fast = -0.16f + 0.26f * t;
        // Whoever leads, orange keeps to the 0.205 lane and blue to the 0.135 one, the same lanes
        // as in LapsToGo.
        var them = Game(slow, -(orange ? 0.135f : 0.205f));
        var leader = Game(fast, -(orange ? 0.205f : 0.135f));
        var along = Game(1f, 0f);
        Scene(Game(0.02f, -0.36f) + new Vector3(0f, 0.06f, 0f), Game(-0.02f, -0.17f), () =>
        {
            Raylib.DrawModel(_track, Vector3.Zero, 1f, Color.White);
            Car(orange ? _blue : _orange, them, along);
            Car(orange ? _orange : _blue, leader, along);
        });
        var color = orange ? Orange : Blue;
        Raylib.DrawRectangle(0, 0, W, 6, color);
    }

    private void LapsToGo(float t, BillboardClip clip)
    {
        float angle = MathF.Tau * t;
        // The camera moves a quarter of a circle round the track during the clip, at a distance of
        // 0.55 on the ground and a height of 0.4.
        Scene(new Vector3(0.55f * MathF.Sin(angle * 0.25f + 0.3f), 0.4f, -0.55f * MathF.Cos(angle * 0.25f + 0.3f)), Vector3.Zero, () =>
        {
            Raylib.DrawModel(_track, Vector3.Zero, 1f, Color.White);
            Car(_orange, Lane(0.205f, t), Heading(0.205f, t));
            Car(_blue, Lane(0.135f, t + 0.08f), Heading(0.135f, t + 0.08f));
        });
        if (clip.Number.Length == 0) return;
        // On an intro the number starts at 1.6 times its size and settles by a quarter of the
        // clip: at t = 0.125 the factor is 1.3.
        float pop = clip.Intro ? 1f + 0.6f * MathF.Max(0f, 1f - t * 4f) : 1f;
        float size = 56f * pop;
        // Measured at the enlarged size, so the number stays centred above the caption band while
        // it shrinks.
        var measured = Raylib.MeasureTextEx(_font, clip.Number, size, 0);
        var at = new Vector2((W - measured.X) / 2f, (H - BandHeight - measured.Y) / 2f);
        Raylib.DrawTextEx(_font, clip.Number, at + new Vector2(2, 2), size, 0, new Color(0, 0, 0, 160));
        Raylib.DrawTextEx(_font, clip.Number, at, size, 0, Accent);
    }

    private void AttackAvailable(float t)
    {
        var loop = new Vector3(-0.08f, 0.07f, -0.205f);
        Scene(new Vector3(0.05f, 0.16f, -0.45f), new Vector3(-0.04f, 0.02f, -0.1f), () =>
        {
            Raylib.DrawModel(_track, Vector3.Zero, 1f, Color.White);
            float s = 0.018f * (1f + 0.25f * Wave(t * 2f));
            var rotation = Matrix4x4.CreateRotationY(MathF.Tau * t) * Matrix4x4.CreateRotationX(0.6f);
            // Moves the origin to the cube's place before turning, so the cube spins about its own
            // centre. The pop must match the push, or later drawing would be shifted too.
            Rlgl.PushMatrix();
            Rlgl.Translatef(loop.X, loop.Y, loop.Z);
            // System.Numerics lays matrices out for row vectors and raylib for column vectors,
            // hence the transpose.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(rotation));
            Raylib.DrawCube(Vector3.Zero, s, s, s, Accent);
            Raylib.DrawCubeWires(Vector3.Zero, s * 1.3f, s * 1.3f, s * 1.3f, Text);
            Rlgl.PopMatrix();
        });
    }

    private static void Crowd(float t)
    {
        // Stands of heads that bob as a wave runs along them, team flags and camera flashes.
        var random = new Random(3);
        // Rows are drawn from the top down, so each lower row overlaps the one behind it.
        for (int row = 0; row < 6; row++)
        {
            int y = 30 + row * 20;
            Raylib.DrawRectangle(0, y + 6, W, 14, new Color(28 + row * 4, 34 + row * 4, 52 + row * 4, 255));
            for (int i = 0; i < 19; i++)
            {
                float x = 7 + i * 13.5f + (row % 2) * 6;
                // Each row spans one full wave, and each row trails the one above by a twentieth
                // of a clip. The negative half is cut to zero, so those heads stay down.
                float wave = MathF.Max(0f, MathF.Sin(MathF.Tau * (t - i / 19f - row * 0.05f)));
                // Drawn for each head in the same order from a fixed seed, which keeps its shirt
                // the same from frame to frame.
                int tone = random.Next(4);
                var shirt = tone switch { 0 => Orange, 1 => Blue, 2 => new Color(200, 200, 210, 255), _ => new Color(90, 95, 120, 255) };
                float lift = 5f * wave * wave;
                Raylib.DrawRectangle((int)x - 4, (int)(y + 8 - lift), 9, 8, shirt);
                Raylib.DrawCircle((int)x, (int)(y + 5 - lift), 3.5f, new Color(225, 180, 150, 255));
                if (wave > 0.8f) Raylib.DrawLine((int)x - 4, (int)(y + 7 - lift), (int)x - 7, (int)(y - 2 - lift), new Color(225, 180, 150, 255));
            }
        }
        foreach (var (x, color, shift) in new[] { (40, Orange, 0f), (W - 48, Blue, 0.5f) })
        {
            Raylib.DrawLine(x, 10, x, 50, Text);
            for (int s = 0; s < 8; s++)
            {
                // Each strip of the flag lags its neighbour by 0.7 radians, which makes the cloth
                // ripple. The second flag is half a cycle off the first.
                float dy = 3f * MathF.Sin(MathF.Tau * (t + shift) + s * 0.7f);
                Raylib.DrawRectangle(x + 1 + s * 3, (int)(12 + dy), 3, 14, color);
            }
        }
        for (int f = 0; f < 4; f++)
        {
            // Each flash comes twice a clip and shows for the first 12% of its cycle, shrinking
            // from radius 5 to 1.
            float phase = Frac(t * 2f + f * 0.37f);
            if (phase > 0.12f) continue;
            // The remainder is taken before the addition, which keeps the flashes within the
            // picture: for f = 3 the height is 40 + 111 % 90 = 61.
            Raylib.DrawCircle(30 + f * 61 % (W - 40), 40 + f * 37 % 90, 4f * (1f - phase / 0.12f) + 1f, Text);
        }
    }

    private void Caption(BillboardClip clip, float t)
    {
        // On an intro the band comes in from the left during the first 35% of the clip. At t =
        // 0.175 the eased value is 0.75, so a quarter of the width is still outside.
        float slide = clip.Intro ? Ease(Math.Clamp(t / 0.35f, 0f, 1f)) : 1f;
        int top = H - BandHeight;
        int x = (int)((slide - 1f) * W);
        Raylib.DrawRectangle(x, top, W, BandHeight, Card);
        Raylib.DrawRectangle(x, top, W, 2, Accent);
        float size = 20f;
        var measured = Raylib.MeasureTextEx(_font, clip.Caption, size, 0);
        // Shrinks the text a point at a time until it leaves 6 pixels on each side, but never
        // below size 10, even if it is still too wide.
        while (measured.X > W - 12 && size > 10f)
        {
            size -= 1f;
            measured = Raylib.MeasureTextEx(_font, clip.Caption, size, 0);
        }
        Raylib.DrawTextEx(_font, clip.Caption, new Vector2(x + (W - measured.X) / 2f, top + (BandHeight - measured.Y) / 2f + 1), size, 0, Text);
        // A white flash over the whole frame opens an intro, fading from 0.7 to nothing by a
        // quarter of the clip.
        if (clip.Intro && t < 0.25f) Raylib.DrawRectangle(0, 0, W, H, Fade(Text, 0.7f * (1f - t / 0.25f)));
    }

    /// <summary>
    /// Runs the drawing at once between raylib's 3D begin and end calls. Flat shapes belong after
    /// this returns, when pixel coordinates apply again.
    /// </summary>
    private static void Scene(Vector3 eye, Vector3 target, Action draw)
    {
        var camera = new Camera3D(eye, target, Vector3.UnitY, 40f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        draw();
        Raylib.EndMode3D();
    }

    /// <summary>A car model at <paramref name="at"/>, facing along <paramref name="direction"/> (the models face +z).</summary>
    private static void Car(Model model, Vector3 at, Vector3 direction)
    {
        // Only this method's copy of the struct changes. Resetting the transform leaves the
        // position and yaw below as the sole placement.
        model.Transform = Matrix4x4.Identity;
        // Raylib takes the angle in degrees: +z gives 0 and +x gives 90. The height of the
        // direction plays no part.
        float yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        Raylib.DrawModelEx(model, at, Vector3.UnitY, yaw, Vector3.One, Color.White);
    }

    /// <summary>The direction <paramref name="degrees"/> round from the camera's left.</summary>
    private static Vector3 Yaw(float degrees)
    {
        // Zero degrees gives +x, 90 gives -z and -90 gives +z.
        float a = (degrees + 90f) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>A point on the ground given in the game's frame: its models are written with x mirrored.</summary>
    private static Vector3 Game(float x, float z) => new(-x, 0f, z);

    /// <summary>
    /// Where a car is after a share t of a lap at the given radius. The layout is flat, so its Y
    /// becomes z on the ground.
    /// </summary>
    private static Vector3 Lane(float radius, float t)
    {
        var (p, _) = ModelMaker.TrackLayout.At(radius, t);
        return Game(p.X, p.Y);
    }

    /// <summary>
    /// The direction goes through the same mirroring as the position in Lane; otherwise the cars
    /// would not face the way they move.
    /// </summary>
    private static Vector3 Heading(float radius, float t)
    {
        var (_, d) = ModelMaker.TrackLayout.At(radius, t);
        return Game(d.X, d.Y);
    }

    /// <summary>
    /// The part above the next lower whole number, so it repeats evenly below zero too: 2.25 and
    /// -0.75 both give 0.25.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>0 to 1 and back once per unit of <paramref name="x"/>.</summary>
    private static float Wave(float x) => 0.5f - 0.5f * MathF.Cos(MathF.Tau * x);

    /// <summary>
    /// Starts fast and slows towards the end: 0.5 gives 0.75. It turns back beyond 1, so the input
    /// must be clamped first.
    /// </summary>
    private static float Ease(float x) => 1f - (1f - x) * (1f - x);

    /// <summary>
    /// Scales the colour's own alpha, so a half-faded Card gets 117 of its 235. The clamp keeps the
    /// result within a byte when callers pass values outside 0 to 1.
    /// </summary>
    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(Math.Clamp(alpha, 0f, 1f) * c.A));
}
