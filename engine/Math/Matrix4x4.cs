using System.Globalization;

namespace Engine;

/// <summary>
/// A 4x4 transform matrix acting on column vectors: mRC is row R, column C; column 3 holds the translation.
/// <c>a * b</c> applies b first.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    public static Matrix4x4 Zero => default;

    public static Matrix4x4 Identity => new(
        new Vector4(1f, 0f, 0f, 0f), new Vector4(0f, 1f, 0f, 0f), new Vector4(0f, 0f, 1f, 0f), new Vector4(0f, 0f, 0f, 1f));

    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Entries in column order: 0..3 are column 0.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15."),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15.");
            }
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);

    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>Full projective transform of a point (divides by w).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transform of a point by an affine matrix (the bottom row is ignored).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transform of a direction: no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>Translation, then rotation, then scale, as one matrix: p' = pos + rot * (scale * p).</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 c0 = rotation * new Vector3(scale.x, 0f, 0f);
        Vector3 c1 = rotation * new Vector3(0f, scale.y, 0f);
        Vector3 c2 = rotation * new Vector3(0f, 0f, scale.z);
        return new Matrix4x4(
            new Vector4(c0.x, c0.y, c0.z, 0f),
            new Vector4(c1.x, c1.y, c1.z, 0f),
            new Vector4(c2.x, c2.y, c2.z, 0f),
            new Vector4(position.x, position.y, position.z, 1f));
    }

    public static Matrix4x4 Translate(Vector3 v) => TRS(v, Quaternion.Identity, Vector3.One);

    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.Zero, q, Vector3.One);

    public static Matrix4x4 Scale(Vector3 v) => TRS(Vector3.Zero, Quaternion.Identity, v);

    /// <summary>
    /// A GL perspective projection: the view looks along −z, clip depth runs −1 (near) to 1 (far).
    /// <paramref name="fov"/> is the vertical field of view in degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        float f = 1f / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        var m = Zero;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = -(zFar + zNear) / (zFar - zNear);
        m.m23 = -2f * zFar * zNear / (zFar - zNear);
        m.m32 = -1f;
        return m;
    }

    /// <summary>A GL orthographic projection of the box left..right, bottom..top, −zNear..−zFar in view space.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        var m = Identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    public static Matrix4x4 Transpose(Matrix4x4 m)
    {
        var t = new Matrix4x4();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++) t[r, c] = m[c, r];
        }
        return t;
    }

    public readonly float Determinant => (float)Det(ToDoubles(this));

    /// <summary>The inverse matrix; <see cref="Zero"/> when the matrix is singular.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        double[] a = ToDoubles(m);
        double[] inv = new double[16];
        double det = Cofactors(a, inv);
        if (det == 0.0) return Zero;
        var result = new Matrix4x4();
        for (int i = 0; i < 16; i++) result[i] = (float)(inv[i] / det);
        return result;
    }

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new(
        a * new Vector4(b.m00, b.m10, b.m20, b.m30),
        a * new Vector4(b.m01, b.m11, b.m21, b.m31),
        a * new Vector4(b.m02, b.m12, b.m22, b.m32),
        a * new Vector4(b.m03, b.m13, b.m23, b.m33));

    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other)
    {
        for (int i = 0; i < 16; i++)
        {
            if (!this[i].Equals(other[i])) return false;
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString()
    {
        var rows = new string[4];
        for (int r = 0; r < 4; r++) rows[r] = GetRow(r).ToString("F5", CultureInfo.InvariantCulture);
        return string.Join("\n", rows);
    }

    private static double[] ToDoubles(Matrix4x4 m)
    {
        var a = new double[16];
        for (int i = 0; i < 16; i++) a[i] = m[i];
        return a;
    }

    // Adjugate of a (column-major) into inv; returns the determinant.
    private static double Cofactors(double[] a, double[] inv)
    {
        // Cofactors, column-major a[row + 4 * column].
        inv[0] = a[5] * a[10] * a[15] - a[5] * a[11] * a[14] - a[9] * a[6] * a[15] + a[9] * a[7] * a[14] + a[13] * a[6] * a[11] - a[13] * a[7] * a[10];
        inv[4] = -a[4] * a[10] * a[15] + a[4] * a[11] * a[14] + a[8] * a[6] * a[15] - a[8] * a[7] * a[14] - a[12] * a[6] * a[11] + a[12] * a[7] * a[10];
        inv[8] = a[4] * a[9] * a[15] - a[4] * a[11] * a[13] - a[8] * a[5] * a[15] + a[8] * a[7] * a[13] + a[12] * a[5] * a[11] - a[12] * a[7] * a[9];
        inv[12] = -a[4] * a[9] * a[14] + a[4] * a[10] * a[13] + a[8] * a[5] * a[14] - a[8] * a[6] * a[13] - a[12] * a[5] * a[10] + a[12] * a[6] * a[9];
        inv[1] = -a[1] * a[10] * a[15] + a[1] * a[11] * a[14] + a[9] * a[2] * a[15] - a[9] * a[3] * a[14] - a[13] * a[2] * a[11] + a[13] * a[3] * a[10];
        inv[5] = a[0] * a[10] * a[15] - a[0] * a[11] * a[14] - a[8] * a[2] * a[15] + a[8] * a[3] * a[14] + a[12] * a[2] * a[11] - a[12] * a[3] * a[10];
        inv[9] = -a[0] * a[9] * a[15] + a[0] * a[11] * a[13] + a[8] * a[1] * a[15] - a[8] * a[3] * a[13] - a[12] * a[1] * a[11] + a[12] * a[3] * a[9];
        inv[13] = a[0] * a[9] * a[14] - a[0] * a[10] * a[13] - a[8] * a[1] * a[14] + a[8] * a[2] * a[13] + a[12] * a[1] * a[10] - a[12] * a[2] * a[9];
        inv[2] = a[1] * a[6] * a[15] - a[1] * a[7] * a[14] - a[5] * a[2] * a[15] + a[5] * a[3] * a[14] + a[13] * a[2] * a[7] - a[13] * a[3] * a[6];
        inv[6] = -a[0] * a[6] * a[15] + a[0] * a[7] * a[14] + a[4] * a[2] * a[15] - a[4] * a[3] * a[14] - a[12] * a[2] * a[7] + a[12] * a[3] * a[6];
        inv[10] = a[0] * a[5] * a[15] - a[0] * a[7] * a[13] - a[4] * a[1] * a[15] + a[4] * a[3] * a[13] + a[12] * a[1] * a[7] - a[12] * a[3] * a[5];
        inv[14] = -a[0] * a[5] * a[14] + a[0] * a[6] * a[13] + a[4] * a[1] * a[14] - a[4] * a[2] * a[13] - a[12] * a[1] * a[6] + a[12] * a[2] * a[5];
        inv[3] = -a[1] * a[6] * a[11] + a[1] * a[7] * a[10] + a[5] * a[2] * a[11] - a[5] * a[3] * a[10] - a[9] * a[2] * a[7] + a[9] * a[3] * a[6];
        inv[7] = a[0] * a[6] * a[11] - a[0] * a[7] * a[10] - a[4] * a[2] * a[11] + a[4] * a[3] * a[10] + a[8] * a[2] * a[7] - a[8] * a[3] * a[6];
        inv[11] = -a[0] * a[5] * a[11] + a[0] * a[7] * a[9] + a[4] * a[1] * a[11] - a[4] * a[3] * a[9] - a[8] * a[1] * a[7] + a[8] * a[3] * a[5];
        inv[15] = a[0] * a[5] * a[10] - a[0] * a[6] * a[9] - a[4] * a[1] * a[10] + a[4] * a[2] * a[9] + a[8] * a[1] * a[6] - a[8] * a[2] * a[5];
        return a[0] * inv[0] + a[1] * inv[4] + a[2] * inv[8] + a[3] * inv[12];
    }

    private static double Det(double[] a)
    {
        var cofactors = new double[16];
        return Cofactors(a, cofactors);
    }
}
