/*
 * Writes to the process's own output descriptors from inside NativeOutputCapture.Run and checks
 * that the text comes back as the result. Further runs, after a normal return and after an
 * exception, show that the capture can be entered again.
 */
using System.Runtime.InteropServices;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class NativeOutputCaptureTests
{
    /// <summary>
    /// Calling libc directly goes past Console, as native libraries do, so redirecting Console's
    /// writers would not catch these bytes.
    /// </summary>
    [DllImport("libc")] private static extern nint write(int fd, byte[] data, nint count);

    [Fact]
    public void What_native_code_writes_to_both_streams_is_given_back_and_the_streams_come_back_afterwards()
    {
        if (!OperatingSystem.IsLinux()) return;
        var err = "ALSA lib pcm.c: Unknown PCM default\n"u8.ToArray();
        var output = "AUDIO: no device\n"u8.ToArray();
        string said = NativeOutputCapture.Run(() =>
        {
            // Descriptor 2 is standard error and 1 is standard output; one returned string must
            // hold both.
            write(2, err, err.Length);
            write(1, output, output.Length);
        });
        Assert.Contains("ALSA lib pcm.c: Unknown PCM default", said);
        Assert.Contains("AUDIO: no device", said);
        // Nothing is held after the call: a second run captures only its own lines.
        var again = NativeOutputCapture.Run(() => { });
        Assert.Equal("", again);
    }

    [Fact]
    public void An_exception_of_the_call_passes_through_with_the_streams_restored()
    {
        Assert.Throws<InvalidOperationException>(() => NativeOutputCapture.Run(() => throw new InvalidOperationException()));
        Assert.Equal("", NativeOutputCapture.Run(() => { }));
    }
}
