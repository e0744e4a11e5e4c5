/*
 * Makes a named material, creating its shader when none is found by that name.
 */
using Engine.Rendering;

namespace Velquar.Tests.Media;

internal static class TestMaterials
{
    public static Material Make(string name) => new(Shader.Find(name) ?? Shader.Create(name, "", "")) { Name = name };
}
