using BenchmarkDotNet.Attributes;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Vision.Video;

namespace Folio.Bench.Video;

/// <summary>
/// The cost of one 1280×720 frame of the intro: decoding it, converting it to bottom-up RGBA in a ring
/// slot and handing it over into a texture, as the decoder thread and the main thread share it, here
/// run on one thread to time each part. The decoding parts run on the decoder's thread in the app; only
/// the hand-off is paid by the main thread.
/// </summary>
[MemoryDiagnoser]
public class VideoDecodeBench
{
    private FrameReader reader = null!;
    private FrameRing ring = null!;
    private Texture2D texture = null!;
    private long position;

    [GlobalSetup]
    public void Setup()
    {
        reader = FrameReader.Open(IntroFile());
        ring = new FrameRing(OpenCvVideoDecoder.RingSize, reader.Format.Width, reader.Format.Height);
        texture = new Texture2D(reader.Format.Width, reader.Format.Height, "intro");
        // Past the first frames, so every buffer the conversion uses exists.
        for (var i = 0; i < 8; i++)
        {
            DecodeConvertHandOff();
        }
    }

    /// <summary>Decode, convert and hand over: the whole way of a frame from the file into the texture.</summary>
    [Benchmark(Baseline = true)]
    public void DecodeConvertHandOff()
    {
        var slot = ring.FreeSlot()!;
        if (!reader.ReadInto(slot))
        {
            reader.Seek(0);
            reader.ReadInto(slot);
        }
        slot.Position = ++position;
        ring.Publish();
        ring.TryTake(position, 0, texture.Pixels, out _, out _);
        texture.Apply();
    }

    /// <summary>Decoding alone, as for a late frame that is passed over.</summary>
    [Benchmark]
    public void DecodeOnly()
    {
        if (!reader.Skip())
        {
            reader.Seek(0);
            reader.Skip();
        }
    }

    /// <summary>The main thread's part: taking a decoded frame from the ring into the texture.</summary>
    [Benchmark]
    public void HandOff()
    {
        ring.FreeSlot()!.Position = ++position;
        ring.Publish();
        ring.TryTake(position, 0, texture.Pixels, out _, out _);
        texture.Apply();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ring.Dispose();
        reader.Dispose();
    }

    private static string IntroFile() => Path.Combine(ContentLocation.Require(), "video", "intro.mp4");
}
