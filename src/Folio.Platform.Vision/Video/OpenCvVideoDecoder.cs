using Folio.Platform.Video;

namespace Folio.Platform.Vision.Video;

/// <summary>Opens the content folder's video files with <see cref="OpenCvVideoDecoder"/>.</summary>
public sealed class OpenCvVideoDecoderFactory(string contentRoot) : IVideoDecoderFactory
{
    public IVideoDecoder Open(string contentPath) => new OpenCvVideoDecoder(Path.Combine(contentRoot, contentPath));
}

/// <summary>
/// Decodes a video file on a thread of its own, a few frames ahead of playback, into a ring of
/// reused RGBA buffers (<see cref="FrameRing"/>); the main thread takes the newest due frame from the
/// ring without a lock. The thread waits whenever the ring is full. Frames that are already late when
/// their turn comes are passed over without being converted.
/// </summary>
public sealed class OpenCvVideoDecoder : IVideoDecoder
{
    /// <summary>Frames decoded ahead: enough to ride out a slow frame, few enough to stay small (3.7 MB each at 1280×720).</summary>
    public const int RingSize = 4;

    private readonly string file;
    private readonly Thread thread;
    private readonly AutoResetEvent wake = new(false);
    private FrameRing? ring;
    private VideoFormat format;
    private string problem = "";
    private volatile VideoDecoderState state = VideoDecoderState.Opening;
    private volatile bool looping;
    private volatile bool disposed;

    // Written by the main thread, read by the decoder thread.
    private long due;
    private int requestedFrame;
    private int requestedEpoch;

    // The main thread's copy of the current restart.
    private int epoch;

    public OpenCvVideoDecoder(string file)
    {
        this.file = file;
        thread = new Thread(Run) { IsBackground = true, Name = $"Video decoder {Path.GetFileName(file)}" };
        thread.Start();
    }

    public VideoDecoderState State => state;

    public string Problem => state == VideoDecoderState.Failed ? problem : "";

    public VideoFormat Format => state == VideoDecoderState.Ready ? format : default;

    public bool Looping
    {
        get => looping;
        set
        {
            if (looping == value)
            {
                return;
            }
            looping = value;
            wake.Set();
        }
    }

    public void Restart(int frame)
    {
        Volatile.Write(ref due, frame);
        Volatile.Write(ref requestedFrame, frame);
        epoch++;
        Volatile.Write(ref requestedEpoch, epoch);
        wake.Set();
    }

    public bool TryPresent(long due, Span<byte> destination, out long position)
    {
        Volatile.Write(ref this.due, due);
        if (state != VideoDecoderState.Ready)
        {
            position = -1;
            return false;
        }
        var taken = ring!.TryTake(due, epoch, destination, out position, out var freed);
        if (freed)
        {
            wake.Set();
        }
        return taken;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }

    private void Run()
    {
        FrameReader? reader = null;
        try
        {
            reader = FrameReader.Open(file);
            format = reader.Format;
            ring = new FrameRing(RingSize, format.Width, format.Height);
            var first = ring.FreeSlot()!;
            if (!reader.ReadInto(first))
            {
                throw new VideoFileProblem("it has no frame that can be decoded");
            }
            first.Position = 0;
            first.Epoch = 0;
            ring.Publish();
            state = VideoDecoderState.Ready;
            DecodeAhead(reader, ring);
        }
        catch (Exception e)
        {
            // The thread ends here either way; the player reports the reason on the main thread.
            problem = e.Message;
            state = VideoDecoderState.Failed;
        }
        finally
        {
            reader?.Dispose();
            ring?.Dispose();
        }
    }

    private void DecodeAhead(FrameReader reader, FrameRing frames)
    {
        var count = format.FrameCount;
        var decodingEpoch = 0;
        long next = 1;
        long lapStart = 0;
        var atEnd = false;
        while (!disposed)
        {
            var asked = Volatile.Read(ref requestedEpoch);
            if (asked != decodingEpoch)
            {
                decodingEpoch = asked;
                next = Volatile.Read(ref requestedFrame);
                lapStart = 0;
                atEnd = false;
                reader.Seek((int)next);
            }
            var slot = atEnd && !looping ? null : frames.FreeSlot();
            if (slot is null)
            {
                wake.WaitOne();
                continue;
            }
            var late = next < Volatile.Read(ref due);
            var got = next - lapStart < count && (late ? reader.Skip() : reader.ReadInto(slot));
            if (!got)
            {
                atEnd = true;
                if (looping)
                {
                    reader.Seek(0);
                    lapStart += count;
                    next = lapStart;
                    atEnd = false;
                }
                continue;
            }
            if (!late)
            {
                slot.Position = next;
                slot.Epoch = decodingEpoch;
                frames.Publish();
            }
            next++;
        }
    }
}
