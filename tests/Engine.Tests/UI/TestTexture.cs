/*
 * Carries only a width and a height as an ITexture, with no pixels behind it.
 */
using Engine.UI;

namespace Engine.Tests.UI;

internal sealed record TestTexture(int Width, int Height) : ITexture;
