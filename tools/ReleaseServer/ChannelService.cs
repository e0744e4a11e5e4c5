/*
 * Tells a client whether its channel has a newer release than the version it reports. NextRelease
 * has the ReleaseFolder read the channel's file, compares the two versions, and lets Describe turn
 * the record into the reply message. Expected failures leave as an RpcException with a status
 * code, and the service itself keeps no state between calls.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Grpc.Core;
using VORN.Update;

namespace ReleaseServer;

/// <summary>Answers NextRelease from the releases folder; every other method stays unimplemented.</summary>
public sealed class ChannelService(ReleaseFolder folder) : VORN.Update.Channel.ChannelBase
{
    public override Task<NextReleaseRes> NextRelease(NextReleaseReq request, ServerCallContext context)
    {
        if (request.RequesterCase != NextReleaseReq.RequesterOneofCase.ChannelLabel)
        {
            throw new RpcException(new Status(StatusCode.InvalidArgument, "Only a channel label is served here."));
        }
        ChannelRelease? release;
        try
        {
            release = folder.Read(request.ChannelLabel);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException)
        {
            throw new RpcException(new Status(StatusCode.Internal, "The channel's release file cannot be read."));
        }
        // Null also stands for a label that fails the folder's name pattern, so "../x" gets
        // NotFound just like an unknown channel.
        if (release is null) throw new RpcException(new Status(StatusCode.NotFound, $"No channel \"{request.ChannelLabel}\"."));

        var response = new NextReleaseRes();
        // A reported "FW1.0.4" is cut to "1.0.4", and a file version of "1.0.10" then wins because
        // 10 > 4. An equal or older file version leaves Release unset, so the reply goes out empty
        // rather than as an error.
        if (ReleaseFolder.CompareVersions(release.Version, ReleaseFolder.TrackVersion(request.CurrentVersion)) > 0)
        {
            response.Release = Describe(request.ChannelLabel, release, context);
        }
        return Task.FromResult(response);
    }

    private static ReleaseInfo Describe(string channelLabel, ChannelRelease release, ServerCallContext context)
    {
        // The payload is fetched from the address the client reached this server at.
        string authority = context.GetHttpContext().Request.Host.Value ?? "localhost";
        var info = new ReleaseInfo
        {
            ChannelLabel = channelLabel,
            Version = release.Version,
            Released = release.Released,
            Signed = release.Signature.Length > 0,
            Signature = ByteString.FromBase64(release.Signature),
            SigningKey = release.SigningKey,
            PayloadUrl = "https://" + authority + ReleaseServerHost.PayloadRoute + Uri.EscapeDataString(release.Payload),
        };
        if (release.ReleasedAt is { } at) info.ReleasedAt = Timestamp.FromDateTimeOffset(at);
        return info;
    }
}
