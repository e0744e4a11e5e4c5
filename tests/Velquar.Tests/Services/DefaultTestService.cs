/*
 * Counts its InitService calls and leaves everything else to the base class.
 */
using Kovarin.Service;

namespace Velquar.Tests.Services;

internal sealed class DefaultTestService : Service<DefaultTestService>
{
    public int InitCalls { get; private set; }

    protected override void InitService() => InitCalls++;
}
