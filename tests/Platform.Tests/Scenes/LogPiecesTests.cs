/*
 * Checks how one logged message reaches two kinds of handler: those on logWrittenThreaded, which
 * get a LogText, and those on logMessageReceivedThreaded, which get a finished string. Pieces
 * counts its ToString calls, so the tests can tell whether the text was joined. The Debug events
 * are static, so each test removes its handlers in a finally block.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class LogPiecesTests
{
    private readonly Runtime rt = Runtime.CreateHeadless();

    /// <summary>A message of three pieces that counts how often its text is made.</summary>
    private sealed class Pieces : LogPieces
    {
        public int Texts;
        /// <summary>
        /// Matches what WriteTo emits: "one", a space and "two" make seven characters, and "é✓"
        /// adds two.
        /// </summary>
        public override int Length => 9;
        public override void WriteTo(TextWriter writer)
        {
            writer.Write("one");
            writer.Write(' ');
            writer.Write("two");
            writer.Write("é✓");
        }
        public override string ToString()
        {
            Texts++;
            return base.ToString();
        }
    }

    [Fact]
    public void A_message_in_pieces_reaches_writers_unjoined_when_no_handler_takes_whole_texts()
    {
        var written = new List<(string text, LogType type)>();
        void Writer(LogText m, string stack, LogType type)
        {
            var w = new StringWriter();
            // Goes through WriteTo and not ToString, so the writer itself leaves Texts at 0.
            m.WriteTo(w);
            written.Add((w.ToString(), type));
        }
        Debug.logWrittenThreaded += Writer;
        try
        {
            var message = new Pieces();
            Debug.Log(message);
            Debug.Log("plain");

            Assert.Equal(new[] { ("one twoé✓", LogType.Log), ("plain", LogType.Log) }, written);
            Assert.Equal(0, message.Texts);
        }
        finally { Debug.logWrittenThreaded -= Writer; }
    }

    [Fact]
    public void With_a_handler_of_whole_texts_the_text_is_made_once_and_every_handler_gets_the_same()
    {
        var texts = new List<string>();
        var written = new List<string>();
        void Handler(string text, string stack, LogType type) => texts.Add(text);
        void Writer(LogText m, string stack, LogType type) => written.Add(m.ToString());
        void Failing(string text, string stack, LogType type) => throw new InvalidOperationException("broken handler");
        // The failing handler goes first, so Handler and Writer are reached only if its exception
        // is caught before the next handler runs.
        Debug.logMessageReceivedThreaded += Failing;
        Debug.logMessageReceivedThreaded += Handler;
        Debug.logWrittenThreaded += Writer;
        try
        {
            var message = new Pieces();
            Debug.Log(message);
            Debug.LogWarning("careful");

            Assert.Equal(new[] { "one twoé✓", "careful" }, texts);
            Assert.Equal(texts, written);
            // Writer also calls ToString on what it receives, yet the count stays at 1, so it must
            // be getting the text already made.
            Assert.Equal(1, message.Texts);
        }
        finally
        {
            Debug.logMessageReceivedThreaded -= Failing;
            Debug.logMessageReceivedThreaded -= Handler;
            Debug.logWrittenThreaded -= Writer;
        }
    }
}
