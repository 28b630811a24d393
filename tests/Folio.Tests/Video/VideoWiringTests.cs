/*
 * Checks with real content that a clip keeps the path it was loaded by, and that an audio source
 * wrapped as a sound track obeys the calls a video player makes: set the time, play, pause and
 * stop.
 */
using Folio.Platform.Audio;
using Folio.Platform.Video;
using Folio.platform;

namespace Folio.Tests.Video;

public class VideoWiringTests
{
    [Fact]
    public void The_intro_video_loads_from_content_and_an_audio_source_keeps_its_sound()
    {
        var library = FolioContent.Library(Repository.Content);
        var clip = library.Load<VideoClip>("video/intro.mp4");
        Assert.Equal("video/intro.mp4", clip.Path);

        var (host, scene) = Core.TestScenes.Live();
        using var _ = host;
        var source = scene.CreateObject("sound").AddComponent(new AudioSource { Clip = library.Load<AudioClip>("video/intro.ogg"), PlayOnAwake = false });
        var track = new AudioSourceSoundTrack(source);
        track.Time = 1.5;
        track.Play();
        host.Run(0.5);
        Assert.True(track.IsPlaying);
        // Playing goes on from the time set before Play: 1.5 + 0.5 s is about 2.0.
        Assert.InRange(track.Time, 1.9, 2.1);
        track.Pause();
        host.Run(0.5);
        Assert.False(track.IsPlaying);
        track.Play();
        Assert.True(track.IsPlaying);
        track.Stop();
        Assert.Equal(0, track.Time);
    }
}
