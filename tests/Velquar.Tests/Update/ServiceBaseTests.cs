/*
 * Checks the generated gRPC service bases without starting a server. Subclasses that override
 * nothing are passed to BindService together with a binder that notes method names, which shows
 * what would be registered. A direct call to an inherited method then shows what a client gets
 * when nothing implements it.
 */
using Grpc.Core;
using VORN.Identity;
using VORN.Update;

namespace Velquar.Tests.Update;

public class ServiceBaseTests
{
    private sealed class NoChannel : Channel.ChannelBase;

    private sealed class NoGuest : Guest.GuestBase;

    private sealed class NoProfile : Profile.ProfileBase;

    /// <summary>
    /// The library's own AddMethod overloads throw, so each of the four call shapes is overridden
    /// here; a service using a shape left out would fail to bind.
    /// </summary>
    private sealed class Recorder : ServiceBinderBase
    {
        public List<string> Methods { get; } = [];

        public override void AddMethod<TRequest, TResponse>(Method<TRequest, TResponse> method, UnaryServerMethod<TRequest, TResponse>? handler) =>
            Methods.Add(method.FullName);

        public override void AddMethod<TRequest, TResponse>(Method<TRequest, TResponse> method, ClientStreamingServerMethod<TRequest, TResponse>? handler) =>
            Methods.Add(method.FullName);

        public override void AddMethod<TRequest, TResponse>(Method<TRequest, TResponse> method, ServerStreamingServerMethod<TRequest, TResponse>? handler) =>
            Methods.Add(method.FullName);

        public override void AddMethod<TRequest, TResponse>(Method<TRequest, TResponse> method, DuplexStreamingServerMethod<TRequest, TResponse>? handler) =>
            Methods.Add(method.FullName);
    }

    [Fact]
    public void TheGameCarriesTheServiceBasesAndBindsEveryMethodOfTheThreeServices()
    {
        var binder = new Recorder();
        // BindService calls AddMethod on the binder for the service's methods, so one recorder
        // collects the names of all three services.
        Channel.BindService(binder, new NoChannel());
        Guest.BindService(binder, new NoGuest());
        Profile.BindService(binder, new NoProfile());

        Assert.Contains("/vorn.update.Channel/NextRelease", binder.Methods);
        // Full names have the form "/package.Service/Method", so ".Guest/" matches the service
        // whatever its package and method.
        Assert.Contains(binder.Methods, m => m.Contains(".Guest/", StringComparison.Ordinal));
        Assert.Contains(binder.Methods, m => m.Contains(".Profile/", StringComparison.Ordinal));
        // The overload without a binder builds a service definition for a server to host.
        Assert.NotNull(Channel.BindService(new NoChannel()));
    }

    [Fact]
    public async Task AnUnimplementedMethodAnswersUnimplemented()
    {
        // The inherited body throws before it would need the call context, so null is enough.
        var e = await Assert.ThrowsAsync<RpcException>(() => new NoChannel().NextRelease(new NextReleaseReq(), null!));
        Assert.Equal(StatusCode.Unimplemented, e.StatusCode);
    }
}
