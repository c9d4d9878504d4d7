/*
 * Feeds synthesized speech to the keyword spotter in small blocks, as a live source would, and
 * collects the words reported through UtteranceEnded. Flush comes last to close the utterance. A
 * word the spotter cannot use is left out of Words.
 */
using Fixtures;
using Platform.Speech;

namespace Platform.Tests.Speech;

public class KeywordSpotterTests
{
    [PocketSphinxFact]
    public void Pocketsphinx_spots_an_english_command_word_in_a_spoken_sentence()
    {
        var wav = MediaFiles.SpokenWav("please go back now");
        Assert.NotNull(wav);
        using var spotter = KeywordSpotter.Create(new[] { "Back", "forward", "zzqx" });
        Assert.NotNull(spotter);
        Assert.DoesNotContain("zzqx", spotter!.Words);
        var heard = new List<string>();
        spotter.UtteranceEnded += words => heard.AddRange(words);
        var bytes = File.ReadAllBytes(wav!);
        // Skips the 44-byte WAV header and takes two bytes per 16-bit sample.
        var samples = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        for (int i = 0; i < samples.Length; i += 1600)
        {
            int n = Math.Min(1600, samples.Length - i);
            spotter.Process(samples[i..(i + n)], n);
        }
        spotter.Flush();
        Assert.Equal(new[] { "Back" }, heard);
    }
}
