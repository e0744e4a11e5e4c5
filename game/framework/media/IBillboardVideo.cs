namespace Kovarin.Service;

/// <summary>What the race's parts ask of the stadium billboards; the billboard service is the real one.</summary>
public interface IBillboardVideo
{
    /// <summary>Plays a clip once then the crowd loop, or, <paramref name="loopingVideo"/>, once and then its looping follow-up.</summary>
    void PlayVideo(VideoClipType clipType, bool loopingVideo);

    /// <summary>Ends a looping clip by going back to the crowd loop.</summary>
    void StopVideoLooping();

    /// <summary>Stops the clip and hides the billboards.</summary>
    void StopVideo();
}
