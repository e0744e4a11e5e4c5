using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

using Color = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

/// <summary>Draws the enabled <see cref="ScreenClear"/> behaviours. Called by the windowed host between BeginDrawing and EndDrawing.</summary>
internal static class ScreenRenderer
{
    private const float TitleSpacing = 1f;
    private static readonly List<ScreenClear> Screens = new();

    public static void Add(ScreenClear screen)
    {
        Screens.Remove(screen);
        Screens.Add(screen);
    }

    public static void Remove(ScreenClear screen) => Screens.Remove(screen);

    /// <summary>Forgets every screen (a new host drops the objects of an earlier one without disabling them).</summary>
    public static void Clear() => Screens.Clear();

    /// <param name="clearWhenEmpty">Whether to clear to black when no screen is enabled (false keeps what cameras drew).</param>
    public static void Draw(bool clearWhenEmpty = true)
    {
        Screens.RemoveAll(static s => s.IsDestroyed);
        ScreenClear? top = null;
        foreach (var screen in Screens)
        {
            if (screen.IsActiveAndEnabled) top = screen;
        }
        if (top is not null) Raylib.ClearBackground(ToRaylib(top.Color));
        else if (clearWhenEmpty) Raylib.ClearBackground(ToRaylib(ScreenColor.Black));
        foreach (var screen in Screens)
        {
            if (screen.IsActiveAndEnabled && !string.IsNullOrEmpty(screen.Title)) DrawCentred(screen.Title, screen.TitleSize, screen.TitleColor);
        }
    }

    private static void DrawCentred(string text, float size, ScreenColor color)
    {
        Font font = TextFont.Get();
        Vector2 extent = Raylib.MeasureTextEx(font, text, size, TitleSpacing);
        var position = new Vector2(
            MathF.Round((Raylib.GetScreenWidth() - extent.X) / 2f),
            MathF.Round((Raylib.GetScreenHeight() - extent.Y) / 2f));
        Raylib.DrawTextEx(font, text, position, size, TitleSpacing, ToRaylib(color));
    }

    private static Color ToRaylib(ScreenColor c) => new(c.R, c.G, c.B, c.A);
}
