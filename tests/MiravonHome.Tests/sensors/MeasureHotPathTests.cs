/*
 * Guards the path each sensor sample takes, from a packet the driver reuses to the values, angles
 * and stream queue that others read. Refillable and Fill imitate such a driver by overwriting one
 * packet in place. The tests then check that update has taken its own copy, that listeners wake
 * only after the new values are in place, and that readers on another thread see whole samples.
 * The remaining tests count allocated bytes, after a warm-up, for the measure alone and for the
 * Bluetooth path that leads to it.
 */
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Ble;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class MeasureHotPathTests
{
    /// <summary>
    /// The arrays are allocated once here and reused by each Fill, which is also what lets the
    /// allocation tests expect zero.
    /// </summary>
    private static Packet Refillable() => new()
    {
        acc = new float[3],
        angVel = new float[3],
        gyro = new float[3],
        mag = new float[3],
        quat = new float[4],
        fsr = Array.Empty<int>(),
        batt = -1,
    };

    /// <summary>
    /// The count is repeated in acc and, negated, in angVel, so a sample mixed from two fills gives
    /// itself away. The quaternion is copied into the existing array, leaving the caller's array
    /// apart from the packet.
    /// </summary>
    private static void Fill(Packet p, int cnt, float[] q)
    {
        p.cnt = cnt;
        p.acc![0] = p.acc[1] = p.acc[2] = cnt;
        p.angVel![0] = p.angVel[1] = p.angVel[2] = -cnt;
        q.CopyTo(p.quat!, 0);
    }

    [Fact]
    public void A_packet_refilled_by_its_driver_leaves_the_kept_packet_the_values_and_the_stream_queue_as_they_were()
    {
        var m = Measure(stream: true);
        var p = Refillable();
        Fill(p, 7, Rot('x', 30));
        m.update(p);
        var kept = m.lastPacket!;
        var acc = m.mAcc;
        float angle = m.getAngle(Planes.FRONTAL, Planes.FRONTAL, SensPosition.LAY_UP);

        // The packet is refilled without calling update. Whatever was obtained before must still
        // show count 7, which fails if the measure holds on to the driver's arrays.
        Fill(p, 8, Rot('x', -50));
        Assert.Equal(7, kept.cnt);
        Assert.Equal(7f, kept.acc![0]);
        Assert.Equal(Rot('x', 30), kept.quat);
        Assert.Equal(new[] { 7f, 7f, 7f }, acc);
        Assert.Equal(7, m.values.cnt);
        Assert.Equal(angle, m.getAngle(Planes.FRONTAL, Planes.FRONTAL, SensPosition.LAY_UP));
        Assert.Same(kept, m.lastPacket);

        m.update(p);
        Assert.Equal(8, m.lastPacket!.cnt);
        Assert.Equal(-8f, m.values.angVel.Y);
        // The queue still gives 7 first and then 8, though both samples came from the same packet
        // object. Each queued entry therefore has to be a separate copy.
        Assert.Equal(7, m.readStream()!.cnt);
        var second = m.readStream()!;
        Assert.Equal(8, second.cnt);
        Assert.NotSame(p, second);
    }

    [Fact]
    public void A_new_sample_sets_the_listeners_once_its_values_are_in_place_and_a_value_written_back_sets_none()
    {
        var m = Measure();
        using var listener = new ManualResetEventSlim();
        int cntWhenSet = -1;
        m.sampleSignal.Add(listener);
        // Adding the same listener twice registers it once, so the single Remove below is enough
        // to bring the count to 0.
        m.sampleSignal.Add(listener);
        Assert.Equal(1, m.sampleSignal.Listeners);

        // The reader takes the count as soon as it wakes. Signalling before storing the values
        // could let it see an older count than 41.
        var reader = new Thread(() => { listener.Wait(TimeSpan.FromSeconds(5)); cntWhenSet = m.values.cnt; });
        reader.Start();
        m.update(Packet(41, Rot('x', 10)));
        Assert.True(reader.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(41, cntWhenSet);

        // Not a new sample: the latest values written back by the measure's own users wake nobody.
        listener.Reset();
        m.lastPacket = Packet(42, Rot('x', 20));
        m.quatIG = Rot('x', 30);
        Assert.False(listener.IsSet);

        m.sampleSignal.Remove(listener);
        m.update(Packet(43, Rot('x', 10)));
        Assert.False(listener.IsSet);
        Assert.Equal(0, m.sampleSignal.Listeners);
    }

    [Fact]
    public void The_values_a_logic_reads_come_from_one_packet_while_the_driver_refills_its_packet_on_another_thread()
    {
        var m = Measure();
        var p = Refillable();
        var qa = Rot('x', 40);
        var qb = Rot('z', -70);
        using var stop = new ManualResetEventSlim();
        var writer = new Thread(() =>
        {
            int i = 0;
            while (!stop.IsSet)
            {
                i++;
                Fill(p, i, (i & 1) == 0 ? qa : qb);
                m.update(p);
            }
        });
        writer.Start();
        try
        {
            for (int i = 0; i < 50000; i++)
            {
                var v = m.values;
                // A count of 0 means that the writer has not delivered its first sample yet, so
                // there is nothing to compare.
                if (v.cnt == 0) continue;
                Assert.Equal(v.cnt, v.acc.X);
                Assert.Equal(v.cnt, v.acc.Z);
                Assert.Equal(-v.cnt, v.angVel.Y);
                // The parity of the count tells which quaternion the writer used, so the
                // orientation can be checked against the same sample as the vectors.
                var expected = QuatF.From((v.cnt & 1) == 0 ? qa : qb);
                Assert.Equal(expected, v.orientation);
            }
        }
        finally
        {
            stop.Set();
            writer.Join(5000);
        }
    }

    [Fact]
    public void A_sample_handed_over_and_its_angle_read_allocate_nothing()
    {
        var m = Measure();
        var p = Refillable();
        float[] even = Rot('y', 20), odd = Rot('x', 10);
        void Sample(int i)
        {
            Fill(p, i, i % 2 == 0 ? even : odd);
            m.update(p);
            m.getAngle(Planes.SAGITTAL, Planes.FRONTAL, SensPosition.STAND_FORWARD);
            m.getAngle(Planes.HORIZONTAL, Planes.FRONTAL, SensPosition.LAY_UP);
            _ = m.values;
        }
        // The first 200 samples absorb one-time costs such as first-use initialisation. The byte
        // counter covers the current thread only, so the samples must run on this thread to be
        // counted.
        for (int i = 1; i <= 200; i++) Sample(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 201; i <= 2200; i++) Sample(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_driver_decoding_a_payload_into_the_measure_and_its_full_buffer_allocates_nothing()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        var measure = f.Devices.QXDeviceMgr.device(f.Dot.Address)!.measure!;
        var payloads = new[]
        {
            XsensDotPeripheral.BuildPayload(0, new Quat(0.9239, 0, 0.3827, 0), (0, 0, 9.8f), (0, 0, 0)),
            XsensDotPeripheral.BuildPayload(0, new Quat(0.9, 0.3, 0.3, 0.1), (0, 1, 9.8f), (0.5f, 0, 0)),
        };
        var queue = dot.CharacteristicPacketMap[XSensDevice.MEASUREMENT_DATA] = new List<byte[]>();
        void Sample(int i)
        {
            var p = payloads[i & 1];
            // The count is written over the first four bytes of a prebuilt payload, so each sample
            // differs without a new array being made.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(p, i);
            queue.Add(p);
            dot.OnPacketRead(XSensDevice.MEASUREMENT_DATA);
            measure.getAngle(Planes.FRONTAL, Planes.FRONTAL, SensPosition.STAND_FORWARD);
        }
        // Going past BufferLength fills the driver's history first, so the measured part runs with
        // a full buffer that has to give up old entries. The last measured sample is 5000 + 1999 =
        // 6999.
        for (int i = 1; i <= XSensDevice.BufferLength + 100; i++) Sample(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Sample(5000 + i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6999, measure.values.cnt);
        Assert.Equal(6999f, dot.PropertiesBuffer["Timestamp"][^1][0]);
        Assert.Equal(XSensDevice.BufferLength, dot.PropertiesBuffer["Quaternion"].Count);
    }

    [Fact]
    public void A_data_message_of_the_plug_in_costs_only_the_array_of_its_bytes()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<XSensDevice>(f.Dot);
        var measure = f.Devices.QXDeviceMgr.device(f.Dot.Address)!.measure!;
        // The message texts are built beforehand, as address, characteristic in lower case and
        // payload in hex, so that making the strings does not count towards the measured bytes.
        var messages = new[] { new Quat(0.9239, 0, 0.3827, 0), new Quat(0.9, 0.3, 0.3, 0.1) }
            .Select((q, i) => f.Dot.Address + "," + XSensDevice.MEASUREMENT_DATA.ToLowerInvariant() + ","
                              + Convert.ToHexString(XsensDotPeripheral.BuildPayload(i, q, (0, 0, 9.8f), (0, 0, 0))))
            .ToArray();
        for (int i = 0; i < XSensDevice.BufferLength + 100; i++) f.Devices.OnDataReceived(messages[i & 1]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) f.Devices.OnDataReceived(messages[i & 1]);
        double perMessage = (GC.GetAllocatedBytesForCurrentThread() - before) / 2000.0;
        // In a 64-bit process a byte array costs 24 bytes besides its content, and the 8 allows
        // for rounding up to the alignment. A second allocation per message would not fit.
        Assert.InRange(perMessage, 0, 24 + XSensDevice.PayloadLength + 8);
        // The last message has index 1999, which is odd, so it is the one built with count 1.
        Assert.Equal(1, measure.values.cnt);
    }
}
