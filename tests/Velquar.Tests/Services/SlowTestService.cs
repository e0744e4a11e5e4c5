using Kovarin.Service;

namespace Velquar.Tests.Services;

/// <summary>A service whose Load() reports unfinished for its first <see cref="LoadsBeforeReady"/> calls.</summary>
internal sealed class SlowTestService : Service<SlowTestService>
{
    public int LoadsBeforeReady { get; set; }

    public int LoadCalls { get; private set; }

    public int InitCalls { get; private set; }

    protected override bool Load() => ++LoadCalls > LoadsBeforeReady;

    protected override void InitService() => InitCalls++;
}
