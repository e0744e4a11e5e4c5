/*
 * Counts each ping before throwing, so a test can see that the call arrived.
 */
using Engine;

namespace Engine.Tests.Animation;

internal sealed class ClipsThrowingProbe : Behaviour
{
    public int Received { get; private set; }

    public void OnPing()
    {
        Received++;
        throw new InvalidOperationException("receiver failed");
    }
}
