/*
 * Checks the matrix, colour, rectangle and bounds types against results worked out by hand or by a
 * second route. Each test builds its own values and shares no state, so the order of tests does
 * not matter. Computed vectors mostly go through Near, while simple numbers are compared directly
 * or rounded to a few decimals.
 */
using static Engine.Tests.Math.MathAssert;

namespace Engine.Tests.Math;

public class ValueTypeTests
{
    [Fact]
    public void Matrix_TRS_MapsPointsAndInvertsBack()
    {
        var pos = new Vector3(1f, -2f, 3f);
        Quaternion rot = Quaternion.Euler(20f, 40f, 60f);
        var scale = new Vector3(2f, 0.5f, 3f);
        Matrix4x4 m = Matrix4x4.TRS(pos, rot, scale);
        var p = new Vector3(0.3f, 0.7f, -1.1f);

        // The expected point is scaled, then rotated, then moved, so a TRS that multiplies in
        // another order fails here.
        Near(pos + rot * Vector3.Scale(scale, p), m.MultiplyPoint3x4(p));
        Near(pos + rot * Vector3.Scale(scale, p), m.MultiplyPoint(p));
        // A direction takes scale and rotation but not the translation, hence no pos.
        Near(rot * Vector3.Scale(scale, p), m.MultiplyVector(p));
        Near(pos, (Vector3)m.GetColumn(3));
        Near(p, Matrix4x4.Inverse(m).MultiplyPoint3x4(m.MultiplyPoint3x4(p)));
        Matrix4x4 id = m * Matrix4x4.Inverse(m);
        for (int i = 0; i < 16; i++) Assert.Equal(Matrix4x4.Identity[i], id[i], 4);
        // A rotation has determinant 1, so only the scales remain: 2 * 0.5 * 3 = 3.
        Assert.Equal(2f * 0.5f * 3f, m.Determinant, 3);
    }

    [Fact]
    public void Colors_ConvertBetweenHsvAndBytes()
    {
        Color.RGBToHSV(new Color(0.2f, 0.6f, 0.4f), out float h, out float s, out float v);
        Color back = Color.HSVToRGB(h, s, v);
        Assert.True(back == new Color(0.2f, 0.6f, 0.4f), back.ToString());
        // Hue is a fraction of the full circle: 2/3 is 240 degrees, which is blue.
        Assert.True(Color.HSVToRGB(2f / 3f, 1f, 1f) == Color.Blue);

        // Clamped to 0..1; 0.5 scales to exactly 127.5, which rounds to the even 128.
        Color32 bytes = new Color(1f, 0.5f, -1f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), bytes);
        Assert.True(Color.Lerp(Color.Black, Color.White, 0.25f) == new Color(0.25f, 0.25f, 0.25f, 1f));
    }

    [Fact]
    public void Rect_ContainsItsLowerEdgesAndOverlapsByArea()
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.True(r.Contains(new Vector2(0f, 0f)));
        Assert.False(r.Contains(new Vector2(10f, 2f)));
        Assert.True(r.Overlaps(new Rect(9f, 4f, 5f, 5f)));
        // The two only share the edge x = 10, which has no area.
        Assert.False(r.Overlaps(new Rect(10f, 0f, 5f, 5f)));
        Assert.Equal(new Vector2(5f, 2.5f), r.Center);
        // Moving the left edge keeps the right one in place, so the width shrinks from 10 to 8.
        r.XMin = 2f;
        Assert.Equal(8f, r.width);
        Assert.Equal(10f, r.XMax);
    }

    [Fact]
    public void Bounds_EncapsulatesPointsAndBoxes()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Near(new Vector3(-1f, -1f, -1f), b.Min);
        Near(new Vector3(3f, 1f, 1f), b.Max);
        Near(new Vector3(1f, 0f, 0f), b.Center);
        // A unit box centred at y = 5 reaches up to 5 + 0.5 = 5.5.
        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        Assert.Equal(5.5f, b.Max.y);
        Assert.True(b.Contains(new Vector3(3f, 5.5f, 1f)));
        Assert.False(b.Contains(new Vector3(3.1f, 0f, 0f)));
    }
}
