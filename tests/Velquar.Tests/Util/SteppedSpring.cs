using Kovarin.Utils;

namespace Velquar.Tests.Util;

/// <summary>A scalar spring whose frame step can be called from a test.</summary>
internal sealed class SteppedSpring : SpringFloat
{
    public void Step() => Integrate();
}
