namespace MiravonHome.Sensors;

/// <summary>
/// One exchange with a device through its bridge. <see cref="Execute{T}"/> returns the command's natural result
/// converted to <typeparamref name="T"/>: a number becomes true when not zero, a boolean becomes 1 or 0; any other
/// mismatch fails with <see cref="InvalidCastException"/>.
/// </summary>
public abstract class Command
{
    public AbstractDevice Device;
    public string characteristic = "";
    public string service = "";

    protected Command(AbstractDevice device) => Device = device;

    public abstract T Execute<T>();

    protected static T Convert<T>(object natural)
    {
        if (natural is T same) return same;
        var target = typeof(T);
        switch (natural)
        {
            case int i when target == typeof(bool): return (T)(object)(i != 0);
            case bool b when target == typeof(int): return (T)(object)(b ? 1 : 0);
            case bool b when target == typeof(float): return (T)(object)(b ? 1f : 0f);
            case int i when target == typeof(float): return (T)(object)(float)i;
            case int i when target == typeof(int?): return (T)(object)(int?)i;
        }
        throw new InvalidCastException(natural.GetType().Name + " result can't be read as " + target.Name);
    }

    /// <summary>Asks the bridge to read the characteristic, then takes whatever it holds for it now.</summary>
    protected byte[]? ReadPacket()
    {
        Device.BLETools.Read(characteristic, service, Device.Address);
        return Device.BLETools.GetPacketList(characteristic, Device.Address);
    }
}
