/*
 * Pins down how a command's natural result is converted to the type that the caller asks for. A
 * stub command skips the device exchange and passes a given value straight to the inherited
 * Convert, so only the conversion rules are under test.
 */
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class CommandTests
{
    private sealed class NoDevice : AbstractDevice
    {
        /// <summary>
        /// The null third argument is never used here, because the stub command does not talk to
        /// its device.
        /// </summary>
        public NoDevice() : base("AA", "none", null!) { }
        public override string FirmwareVersion => "";
        public override int Timestamp => 0;
        public override int? Battery => null;
        public override void PowerOff() { }
        public override void StartStream() { }
        public override void StopStream() { }
        public override void OnPacketRead(string characteristic) { }
        public override void OnDisconnect() { }
    }

    /// <summary>A command whose exchange yields a fixed natural result.</summary>
    private sealed class Fixed(object natural) : Command(new NoDevice())
    {
        public override T Execute<T>() => Convert<T>(natural);
    }

    /// <summary>
    /// The test is "not zero" rather than "greater than zero", so -1 also gives true.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void A_number_asked_as_a_boolean_is_true_when_not_zero(int natural, bool expected) =>
        Assert.Equal(expected, new Fixed(natural).Execute<bool>());

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_boolean_asked_as_a_number_is_one_or_zero(bool natural, int expected) =>
        Assert.Equal(expected, new Fixed(natural).Execute<int>());

    [Fact]
    public void Results_of_the_asked_type_pass_and_others_fail_with_an_invalid_cast()
    {
        Assert.Equal("2.6.3", new Fixed("2.6.3").Execute<string>());
        Assert.Equal((85, true), new Fixed((85, true)).Execute<(int, bool)>());
        Assert.Throws<InvalidCastException>(() => new Fixed("2.6.3").Execute<int>());
        // Only plain numbers and booleans convert into each other; a tuple that contains a boolean
        // is not unpacked.
        Assert.Throws<InvalidCastException>(() => new Fixed((85, true)).Execute<bool>());
    }
}
