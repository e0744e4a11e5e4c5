using Engine;

namespace Kovarin.Utils;

/// <summary>Takes a 4x4 transform matrix apart into translation, rotation and scale.</summary>
public static class MatrixExtensions
{
    public static readonly Quaternion IdentityQuaternion = Quaternion.Identity;

    public static readonly Matrix4x4 IdentityMatrix = Matrix4x4.Identity;

    public static Vector3 ExtractTranslationFromMatrix(this Matrix4x4 matrix) => new(matrix.m03, matrix.m13, matrix.m23);

    /// <summary>The rotation looking along column 2 with column 1 as up.</summary>
    public static Quaternion ExtractRotationFromMatrix(this Matrix4x4 m) =>
        Quaternion.LookRotation((Vector3)m.GetColumn(2), (Vector3)m.GetColumn(1));

    /// <summary>The column lengths; x is negative when the matrix mirrors (its axes form the other handedness).</summary>
    public static Vector3 ExtractScaleFromMatrix(this Matrix4x4 matrix)
    {
        Vector4 c0 = matrix.GetColumn(0), c1 = matrix.GetColumn(1), c2 = matrix.GetColumn(2);
        var scale = new Vector3(Vector4.Magnitude(c0), Vector4.Magnitude(c1), Vector4.Magnitude(c2));
        Vector3 cross = Vector3.Cross((Vector3)c0, (Vector3)c1).Normalized;
        if (cross != ((Vector3)c2).Normalized) scale.x = -scale.x;
        return scale;
    }
}
