using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Utils;

/// <summary>Small helpers for transforms, hierarchies, layers, streams, boxes, vectors and lists.</summary>
public static partial class Extensions
{
    private const int CopyBufferSize = 16384;

    /// <summary>Seeded from the clock on first use; kept apart from the shared race generator.</summary>
    public static RandomGenerator Rng { get; } = new(unchecked((int)DateTime.Now.Ticks));

    public static bool IsInTheFuture(this DateTime timestamp) => DateTime.Now < timestamp;

    /// <summary><paramref name="a"/> takes <paramref name="b"/>'s world position and rotation (and local scale).</summary>
    public static void SetTo(this Transform a, Transform b, bool setScale)
    {
        a.SetPositionAndRotation(b.Position, b.Rotation);
        if (setScale) a.LocalScale = b.LocalScale;
    }

    public static void SetToLocal(this Transform a, Transform b, bool setScale)
    {
        a.SetLocalPositionAndRotation(b.LocalPosition, b.LocalRotation);
        if (setScale) a.LocalScale = b.LocalScale;
    }

    /// <summary>
    /// Turns <paramref name="a"/> one frame towards <paramref name="b"/>'s rotation, each Euler axis damped with its
    /// own smoothing time. The damping starts from rest on every call.
    /// </summary>
    public static void SetRotationWithSmoothing(this Transform a, Transform b, Vector3 smoothing)
    {
        Vector3 from = a.EulerAngles;
        Vector3 to = b.EulerAngles;
        float vx = 0f, vy = 0f, vz = 0f;
        a.EulerAngles = new Vector3(
            Mathf.SmoothDampAngle(from.x, to.x, ref vx, smoothing.x),
            Mathf.SmoothDampAngle(from.y, to.y, ref vy, smoothing.y),
            Mathf.SmoothDampAngle(from.z, to.z, ref vz, smoothing.z));
    }

    /// <summary>Destroys every child of <paramref name="parent"/>; they go at the end of the frame.</summary>
    public static void DestroyChildren(this Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>Copies <paramref name="input"/> from where it is to its end into <paramref name="output"/>.</summary>
    public static void CopyTo(Stream input, Stream output)
    {
        var buffer = new byte[CopyBufferSize];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
    }

    public static void SetLayer(this GameObject obj, int layer, bool includeChildren)
    {
        if (layer < 0 || layer >= LayerMask.LayerCount)
        {
            Debug.LogError($"Layer {layer} does not exist; '{obj.Name}' keeps layer {obj.Layer}.");
            return;
        }
        obj.Layer = layer;
        if (!includeChildren) return;
        foreach (var child in obj.GetChildren()) child.GameObject.Layer = layer;
    }

    public static void SetLayer(this GameObject obj, string layerName, bool includeChildren)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Debug.LogError($"No layer is called \"{layerName}\"; '{obj.Name}' keeps layer {obj.Layer}.");
            return;
        }
        obj.SetLayer(layer, includeChildren);
    }

    /// <summary>Every descendant of <paramref name="obj"/>, each after its own descendants, siblings in order.</summary>
    public static Transform[] GetChildren(this GameObject obj)
    {
        var result = new List<Transform>();
        CollectAfterDescendants(obj.Transform, result);
        return result.ToArray();
    }

    private static void CollectAfterDescendants(Transform parent, List<Transform> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            CollectAfterDescendants(child, into);
            into.Add(child);
        }
    }

    /// <summary>The number of descendants of <paramref name="obj"/> when called with depth 0 (below that, each object counts itself too).</summary>
    public static int GetChildCountRecursive(this GameObject obj, int depth)
    {
        int count = depth > 0 ? 1 : 0;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) count += t.GetChild(i).GameObject.GetChildCountRecursive(depth + 1);
        return count;
    }

    /// <summary>The eight corners, x major: max x first, then for each x max y first, then for each y max z first.</summary>
    public static Vector3[] GetPoints(this Bounds bounds)
    {
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        return new[]
        {
            new Vector3(max.x, max.y, max.z),
            new Vector3(max.x, max.y, min.z),
            new Vector3(max.x, min.y, max.z),
            new Vector3(max.x, min.y, min.z),
            new Vector3(min.x, max.y, max.z),
            new Vector3(min.x, max.y, min.z),
            new Vector3(min.x, min.y, max.z),
            new Vector3(min.x, min.y, min.z),
        };
    }

    /// <summary>Keeps the image's red, green and blue and gives it <paramref name="alpha"/>.</summary>
    public static void SetAlpha(this Image image, float alpha)
    {
        var c = image.Color;
        c.a = alpha;
        image.Color = c;
    }

    /// <summary>
    /// Clears the depth and/or colour of <paramref name="renderTex"/> (to <paramref name="color"/>, else transparent
    /// black), then makes the target that was active before active again.
    /// </summary>
    public static void Clear(this RenderTexture renderTex, bool clearDepth, bool clearColor, Color? color = null)
    {
        RenderTexture.PushActive(renderTex);
        try
        {
            Graphics.Clear(clearDepth, clearColor, color ?? Color.Clear);
        }
        finally
        {
            RenderTexture.PopActive();
        }
    }

    public static Vector3 ComponentWiseMultiply(this Vector3 vec, Vector3 factor) =>
        new(vec.x * factor.x, vec.y * factor.y, vec.z * factor.z);

    /// <summary>Shuffles in place with <see cref="Rng"/>, from the last item down.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
