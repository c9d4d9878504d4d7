using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class FusionFilterTests
{
    [Theory]
    [InlineData(0.2f, 0.6f, 0.2f, 0.2f, 0.6f, 0.2f)]
    [InlineData(1f, 1f, 2f, 0.25f, 0.25f, 0.5f)]
    public void Kalman_weights_are_normalised_to_sum_one(float a, float g, float m, float ea, float eg, float em)
    {
        var k = new Kalman(0.02f, a, g, m);
        Assert.Equal(ea, k.accW, 6);
        Assert.Equal(eg, k.gyroW, 6);
        Assert.Equal(em, k.magW, 6);
    }

    [Fact]
    public void First_Kalman_update_sets_the_frame_from_gravity_and_field_and_scales_the_callers_vectors()
    {
        var k = new Kalman(0.02f, 0.2f, 0.6f, 0.2f);
        float[] acc = { 0, 0, 1 }, gyro = { 0, 0, 0 }, mag = { 1, 0, 0 };
        k.updateAhrs(acc, gyro, mag);

        Assert.True(k.dcmStarted);
        Assert.Equal(new float[] { 1, 0, 0 }, k.dcm[0]);
        Assert.Equal(new float[] { 0, 1, 0 }, k.dcm[1]);
        Assert.Equal(new float[] { 0, 0, 1 }, k.dcm[2]);
        AssertQuat(new float[] { 1, 0, 0, 0 }, k.quaternion, 0);
        Assert.Equal(new[] { 0f, 0f, 9.80665f }, acc);
        Assert.Equal(1e-6f, mag[0], 12);
    }

    [Fact]
    public void Kalman_keeps_a_still_orientation_and_reset_starts_again_from_the_vectors()
    {
        var k = new Kalman(0.02f, 0.2f, 0.6f, 0.2f);
        for (int i = 0; i < 20; i++) k.updateAhrs(new float[] { 0, 0, 1 }, new float[3], new float[] { 1, 0, 0 });
        AssertSameRotation(new float[] { 1, 0, 0, 0 }, k.quaternion, 1e-5);

        k.reset();
        Assert.False(k.dcmStarted);
        // Gravity along −z (upside down) with the field along x: a half turn about x.
        k.updateAhrs(new float[] { 0, 0, -1 }, new float[3], new float[] { 1, 0, 0 });
        AssertSameRotation(new float[] { 0, 1, 0, 0 }, k.quaternion, 1e-5);
    }

    public static TheoryData<float[]> Orientations => new()
    {
        Rot('x', 30), Rot('y', -50), Rot('z', 120),
        Mul(Rot('z', 40), Rot('y', 20), Rot('x', -70)),
        Mul(Rot('z', -150), Rot('x', 100)),
    };

    [Theory, MemberData(nameof(Orientations))]
    public void First_Kalman_update_recovers_the_orientation_from_gravity_and_field(float[] q)
    {
        // A sensor turned by q measures the earth's up (0, 0, 1) and field (0.6, 0, −0.8) in its own frame as
        // conj(q) ⊗ v ⊗ q. The rows the filter builds are the earth's axes seen from the sensor, so its matrix is
        // the rotation of q itself.
        var up = Mul(Filter.quatConj(q), new float[] { 0, 0, 0, 1 }, q);
        var field = Mul(Filter.quatConj(q), new float[] { 0, 0.6f, 0, -0.8f }, q);
        var k = new Kalman(0.02f, 0.2f, 0.6f, 0.2f);
        k.updateAhrs(new[] { up[1], up[2], up[3] }, new float[3], new[] { field[1], field[2], field[3] });
        AssertSameRotation(q, k.quaternion, 1e-5);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(45f)]
    public void Kalman_follows_a_steady_turn_with_the_help_of_the_rate_sensor(float degreesPerSecond)
    {
        // A sensor turning about its vertical axis: gravity stays on z, the earth's field (1, 0, −1) turns against the
        // sensor in its own frame, and the gyroscope reports the turn (right-handed, radians per second). The rows of
        // the matrix are the earth's axes seen from the sensor; its first column gives the heading. With the rate
        // pulling the same way as the motion the estimate trails by under 2°; pulling against it, by about 13°.
        const float T = 0.02f;
        var k = new Kalman(T, 0.2f, 0.6f, 0.2f);
        double psi = 0;
        for (int i = 0; i < 200; i++)
        {
            float c = (float)Math.Cos(psi), s = (float)Math.Sin(psi);
            k.updateAhrs(new float[] { 0, 0, 1 }, new[] { 0, 0, degreesPerSecond * MathF.PI / 180 }, new[] { c, -s, -1 });
            double est = Math.Atan2(k.dcm[1][0], k.dcm[0][0]);
            double lag = ((est - psi) * 180 / Math.PI + 540) % 360 - 180;
            if (i > 50) Assert.True(Math.Abs(lag) < 2.5, $"step {i}: the estimate is {lag:F2}° off the turn");
            psi += degreesPerSecond * Math.PI / 180 * T;
        }
    }

    [Fact]
    public void Kalman_with_no_usable_frame_keeps_its_estimate_and_warns()
    {
        using var log = new LogCatcher();
        var k = new Kalman(0.02f, 0.2f, 0.6f, 0.2f);
        k.updateAhrs(new float[] { 0, 0, 1 }, new float[3], new float[] { 1, 0, 0 });
        k.updateImu(new float[] { 0, 0, 1 }, new float[3]); // no field: heading undefined
        k.updateAhrs(new float[] { 0, 0, 0 }, new float[3], new float[] { 1, 0, 0 });

        foreach (var v in k.quaternion) Assert.True(float.IsFinite(v));
        AssertSameRotation(new float[] { 1, 0, 0, 0 }, k.quaternion, 1e-5);
        Assert.True(log.Has(LogType.Warning, "keeping the last orientation"));
    }

    [Fact]
    public void Filter_euler_is_the_conjugate_orientation_in_degrees()
    {
        var k = new Kalman(0.02f, 0.2f, 0.6f, 0.2f);
        k.updateAhrs(new float[] { 0, 0, 1 }, new float[3], new float[] { 1, 0, 0 });
        Assert.Equal(new float[] { 0, 0, 0 }, k.euler.Select(v => MathF.Round(v, 4) + 0f).ToArray());
    }

    [Fact]
    public void Madgwick_imu_converges_to_the_measured_tilt()
    {
        // A sensor turned 40° about x measures gravity (0, sin 40°, cos 40°) in its own frame.
        var f = new Madgwick(0.01f, 0.5f);
        float s = MathF.Sin(40 * MathF.PI / 180), c = MathF.Cos(40 * MathF.PI / 180);
        for (int i = 0; i < 2000; i++) f.updateImu(new[] { 0, s, c }, new float[3]);
        AssertSameRotation(Rot('x', 40), f.quaternion, 2e-3);
    }

    [Fact]
    public void Madgwick_ahrs_converges_to_tilt_and_heading()
    {
        // Sensor turned 30° about z: earth field (1, 0, −1)/√2 seen in the sensor frame. The step is normalised, so
        // the estimate settles within about Beta · period of the true orientation.
        var f = new Madgwick(0.01f, 0.05f);
        var q = Rot('z', 30);
        var earthField = new float[] { 0, 0.70710678f, 0, -0.70710678f };
        var seen = Mul(Filter.quatConj(q), earthField, q);
        var gravity = Mul(Filter.quatConj(q), new float[] { 0, 0, 0, 1 }, q);
        for (int i = 0; i < 3000; i++)
            f.updateAhrs(new[] { gravity[1], gravity[2], gravity[3] }, new float[3], new[] { seen[1], seen[2], seen[3] });
        AssertSameRotation(q, f.quaternion, 1e-3);
    }

    [Fact]
    public void Madgwick_integrates_rate_and_ignores_samples_without_gravity()
    {
        var f = new Madgwick(0.01f);
        Assert.Equal(0, f.Beta);
        f.updateImu(new float[] { 0, 0, 0 }, new float[] { 1, 0, 0 });
        AssertQuat(new float[] { 1, 0, 0, 0 }, f.quaternion, 0);
        // With no gain, 100 steps of 0.01 s at 1 rad/s about z turn the estimate by about 1 rad.
        for (int i = 0; i < 100; i++) f.updateImu(new float[] { 0, 0, 1 }, new float[] { 0, 0, 1 });
        AssertSameRotation(Rot('z', 180 / Math.PI), f.quaternion, 1e-3);
    }
}
