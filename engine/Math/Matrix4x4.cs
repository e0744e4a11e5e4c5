using System.Globalization;
using System.Runtime.CompilerServices;
using NumericsMatrix = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>
/// A 4x4 transform matrix acting on column vectors: mRC is row R, column C; column 3 holds the translation.
/// <c>a * b</c> applies b first.
/// </summary>
/// <remarks>
/// Stored column after column, which is the memory layout of <see cref="NumericsMatrix"/> (row vectors, rows
/// stored in order) holding the transpose. The products and the inverse run on that type's vectorised code:
/// (a b)^T = b^T a^T and (a^-1)^T = (a^T)^-1.
/// </remarks>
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
        readonly get
        {
            if ((uint)index > 15u) throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15.");
            return Unsafe.Add(ref Unsafe.AsRef(in m00), index);
        }
        set
        {
            if ((uint)index > 15u) throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15.");
            Unsafe.Add(ref m00, index) = value;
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
        // The columns are rotation * (scale along each axis), written out from q * v.
        float x = rotation.x, y = rotation.y, z = rotation.z, w = rotation.w;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;
        Matrix4x4 m;
        m.m00 = (1f - 2f * (yy + zz)) * scale.x;
        m.m10 = 2f * (xy + wz) * scale.x;
        m.m20 = 2f * (xz - wy) * scale.x;
        m.m30 = 0f;
        m.m01 = 2f * (xy - wz) * scale.y;
        m.m11 = (1f - 2f * (xx + zz)) * scale.y;
        m.m21 = 2f * (yz + wx) * scale.y;
        m.m31 = 0f;
        m.m02 = 2f * (xz + wy) * scale.z;
        m.m12 = 2f * (yz - wx) * scale.z;
        m.m22 = (1f - 2f * (xx + yy)) * scale.z;
        m.m32 = 0f;
        m.m03 = position.x;
        m.m13 = position.y;
        m.m23 = position.z;
        m.m33 = 1f;
        return m;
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

    public static Matrix4x4 Transpose(Matrix4x4 m) => FromNumerics(NumericsMatrix.Transpose(AsNumerics(in m)));

    public readonly float Determinant => AsNumerics(in this).GetDeterminant();

    /// <summary>The inverse matrix; <see cref="Zero"/> when the matrix is singular.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m) =>
        NumericsMatrix.Invert(AsNumerics(in m), out NumericsMatrix inverse) ? FromNumerics(inverse) : Zero;

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => FromNumerics(AsNumerics(in b) * AsNumerics(in a));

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

    private static ref readonly NumericsMatrix AsNumerics(ref readonly Matrix4x4 m) =>
        ref Unsafe.As<Matrix4x4, NumericsMatrix>(ref Unsafe.AsRef(in m));

    private static Matrix4x4 FromNumerics(NumericsMatrix m) => Unsafe.As<NumericsMatrix, Matrix4x4>(ref m);
}
