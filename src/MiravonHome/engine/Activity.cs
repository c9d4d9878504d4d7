namespace MiravonHome.Engine;

/// <summary>One activity of a session, with the notifications that move the session on.</summary>
public class Activity
{
    public enum Typology { STABILITY = 0, MOVEMENT = 1, REPETITION = 2, ISOMETRIC = 3, DYNAMIC = 4, SANVORIX = 5, GAME = 6 }

    public Typology typology;
    public RealTimeLogic? rtLogic;

    /// <summary>The opening parameters of the Xsens sensor an activity uses.</summary>
    public class SensorParams : DeviceParams
    {
        public SensorParams(int freq, int accFs, int gyroFs, int offTime, PacketType packetType, bool upsideDown, bool stream)
            : base(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3, SensorCode.XSens,
                freq, accFs, gyroFs, offTime, packetType, upsideDown, stream) { }
    }

    /// <summary>The end of an activity: the rest before the next one and whether it was skipped.</summary>
    public class NextEvt : EventNotification.Notification
    {
        public float delay;
        public bool skipped;

        public NextEvt(Component aSender, float delay = 0f, bool skipped = false, bool toOtherPopup = false)
            : base(aSender, toOtherPopup)
        {
            this.delay = delay;
            this.skipped = skipped;
        }
    }

    public class NextSequence : EventNotification.Notification
    {
        public NextSequence(Component aSender, bool toOtherPopup = false) : base(aSender, toOtherPopup) { }
    }

    public class ReplayTutorialEvt : EventNotification.Notification
    {
        public ReplayTutorialEvt(Component aSender, bool toOtherPopup = false) : base(aSender, toOtherPopup) { }
    }
}
