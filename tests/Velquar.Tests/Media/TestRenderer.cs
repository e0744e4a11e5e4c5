/*
 * Gives tests a concrete Renderer that adds nothing to its base.
 */
using Engine.Rendering;

namespace Velquar.Tests.Media;

internal sealed class TestRenderer : Renderer
{
}
