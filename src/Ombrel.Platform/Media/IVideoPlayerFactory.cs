namespace Ombrel.Platform.Media;

/// <summary>Makes video players; a host without a player library makes unavailable ones.</summary>
public interface IVideoPlayerFactory
{
    IVideoPlayer Create();
}
