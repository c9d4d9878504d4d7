using MiravonHome.Engine;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Engine;

public class ActivityTests
{
    [Fact]
    public void Sensor_parameters_of_an_activity_are_those_of_an_Xsens_sensor_in_the_given_order()
    {
        var p = new Activity.SensorParams(60, 8, 2000, 30, default, true, false);
        Assert.Equal(QXDeviceMgr.DeviceVendors.XSENS, p.vendor);
        Assert.Equal(InputDevice.DeviceType.EXEL_S3, p.type);
        Assert.Equal(SensorCode.XSens, p.code);
        Assert.Equal((60, 8, 2000, 30, true, false), (p.freq, p.accFs, p.gyroFs, p.offTime, p.upsideDown, p.stream));
    }

    [Theory]
    [InlineData(Activity.Typology.REPETITION, 0)]
    [InlineData(Activity.Typology.STABILITY, 2)]
    public void The_trophy_index_follows_the_exercise_kind(Activity.Typology typology, int index)
    {
        Assert.Equal(index, new Exercise { typology = typology }.TrophyIndex);
    }
}
