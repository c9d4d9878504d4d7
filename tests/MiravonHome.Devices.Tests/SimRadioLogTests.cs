/*
 * Checks that a flood of data messages leaves the radio's kept messages at their cap and its log
 * without data lines, while a connection message is still logged.
 */
using Platform.Ble;

namespace MiravonHome.Devices.Tests;

public class SimRadioLogTests
{
    [Fact]
    public void Streaming_keeps_the_plug_in_log_and_the_message_record_bounded()
    {
        var settings = new BleHostSettings { ClockMode = RadioClockMode.Manual };
        var radio = new SimRadio(settings);
        radio.MessageSink = (_, _, _) => { };
        // Going 500 past the cap makes a list that merely grows fail the count.
        for (int i = 0; i < SimRadio.MaxKeptMessages + 500; i++) radio.InjectMessage("OnDataReceived", "AA:BB,char,0102");
        radio.InjectMessage("OnConnectionSuccess", "AA:BB");
        Assert.Equal(SimRadio.MaxKeptMessages, radio.SentMessages.Count);
        Assert.Equal(SimRadio.MaxKeptMessages + 500, radio.DataMessagesSent);
        Assert.DoesNotContain(radio.Log.Lines, l => l.Contains("OnDataReceived"));
        Assert.Contains(radio.Log.Lines, l => l.Contains("OnConnectionSuccess(AA:BB)"));
    }
}
