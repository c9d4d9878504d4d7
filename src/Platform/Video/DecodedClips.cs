using System.Collections.Concurrent;

namespace Platform.Video;

/// <summary>
/// Clips decoded whole once for the process and handed to every later stepped player of a file with the same content
/// (same length and bytes, same ffmpeg; wherever the copy lies): tests of pages that play many short clips, which don't look at the
/// decoding itself, need not start ffmpeg for each page. Only short clips are kept; a longer one is decoded as usual.
/// </summary>
internal static class DecodedClips
{
    public const long MaxClipBytes = 32L << 20;
    public const long MaxBytes = 256L << 20;

    internal sealed record Clip(VideoInfo Info, byte[][] Frames);

    private static readonly ConcurrentDictionary<string, Lazy<Clip?>> clips = new();
    private static long kept;

    /// <summary>The whole clip of <paramref name="path"/>, decoded now when it isn't kept yet; null when it is too long
    /// to keep (or the room is used up). A file that can't be probed throws as <see cref="Ffmpeg.Probe"/> does.</summary>
    public static Clip? Of(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) throw new VideoFileException("no such file");
        // Known by what the file holds, not where it lies: the copies of one clip in many data folders are one clip.
        var key = string.Join("|", file.Length, ContentHash(path), Ffmpeg.FfmpegPath, Ffmpeg.FfprobePath);
        var lazy = clips.GetOrAdd(key, _ => new Lazy<Clip?>(() => Decode(path), LazyThreadSafetyMode.ExecutionAndPublication));
        try { return lazy.Value; }
        catch
        {
            clips.TryRemove(key, out _);
            throw;
        }
    }

    private static string ContentHash(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(stream));
    }

    private static Clip? Decode(string path)
    {
        var info = Ffmpeg.Probe(path);
        long frameBytes = (long)info.Width * info.Height * 4;
        if (frameBytes * info.FrameCount > MaxClipBytes) return null;
        if (Interlocked.Add(ref kept, frameBytes * info.FrameCount) > MaxBytes)
        {
            Interlocked.Add(ref kept, -frameBytes * info.FrameCount);
            return null;
        }
        var frames = new List<byte[]>();
        using (var session = new DecodeSession(path, info, 0, threaded: false))
            while (session.TryNext(out _, out var pixels)) frames.Add(pixels);
        return new Clip(info, frames.ToArray());
    }
}
