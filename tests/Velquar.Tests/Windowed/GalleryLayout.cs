using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin.Scenes;

namespace Velquar.Tests.Windowed;

/// <summary>Where the gallery puts its widgets on a 1280 x 720 screen, read from the scene itself on the headless host.</summary>
internal static class GalleryLayout
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>A screen rectangle in pixels from the top-left corner, as a screenshot is read.</summary>
    public readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public (int X, int Y) Centre => (X + Width / 2, Y + Height / 2);
    }

    /// <summary>Loads the gallery on a fresh headless host and lets it run <paramref name="frames"/> frames.</summary>
    public static HeadlessHost Load(int frames = 2)
    {
        var host = new HeadlessHost(1f / 60f, capDelta: false);
        Screen.SetSize(Width, Height);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Gallery);
        host.StepFrames(frames);
        return host;
    }

    public static GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"The gallery has no object '{name}'.");

    public static T Find<T>(string name) where T : Component =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"The gallery has no {typeof(T).Name} on '{name}'.");

    /// <summary>The named object's rectangle, from the top-left, rounded inwards to whole pixels.</summary>
    public static PixelRect RectOf(string name)
    {
        Rect r = ((RectTransform)Find(name).Transform).WorldRect;
        int x0 = (int)MathF.Ceiling(r.XMin), x1 = (int)MathF.Floor(r.XMax);
        int top = (int)MathF.Ceiling(Height - r.YMax), bottom = (int)MathF.Floor(Height - r.YMin);
        return new PixelRect(x0, top, x1 - x0, bottom - top);
    }

    /// <summary>Rectangles of the named objects as the gallery lays them out.</summary>
    public static PixelRect[] RectsOf(params string[] names)
    {
        using var host = Load();
        return names.Select(RectOf).ToArray();
    }
}
