/*
 * Builds the D-Bus messages that ask BlueZ to do something, and sorts and words the errors that
 * come back. Each builder takes a writer from the connection, writes a header whose signature
 * names the argument types, writes the arguments in that same order and returns the finished
 * message. Nothing is sent here: the caller passes the buffer on to the connection.
 */
using Tmds.DBus.Protocol;

namespace Platform.Ble.BlueZ;

/// <summary>The method calls the radio makes on BlueZ, written as D-Bus messages.</summary>
internal static class DBusCalls
{
    public const string Service = "org.bluez";
    public const string Adapter1 = "org.bluez.Adapter1";
    public const string Device1 = "org.bluez.Device1";
    public const string GattService1 = "org.bluez.GattService1";
    public const string GattCharacteristic1 = "org.bluez.GattCharacteristic1";
    public const string Properties = "org.freedesktop.DBus.Properties";
    public const string ObjectManager = "org.freedesktop.DBus.ObjectManager";

    /// <summary>
    /// The null signature declares a message without a body, so this suits only members that take
    /// no arguments.
    /// </summary>
    public static MessageBuffer NoArguments(DBusConnection bus, string path, string iface, string member)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, path, iface, member, null, MessageFlags.None);
        return w.CreateMessage();
    }

    /// <summary>A call whose one argument is an empty options dictionary (ReadValue, StartNotify's siblings).</summary>
    public static MessageBuffer EmptyOptions(DBusConnection bus, string path, string iface, string member)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, path, iface, member, "a{sv}", MessageFlags.None);
        // The end call needs the value returned by the start call to close the array. With no
        // entry between them the dictionary has length zero, yet it is still written because the
        // signature promises it.
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(d);
        return w.CreateMessage();
    }

    /// <summary>
    /// The signature "aya{sv}" means a byte array followed by an options dictionary, so the value
    /// must be written before the dictionary.
    /// </summary>
    public static MessageBuffer WriteValue(DBusConnection bus, string path, byte[] value)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, path, GattCharacteristic1, "WriteValue", "aya{sv}", MessageFlags.None);
        w.WriteArray(value);
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(d);
        return w.CreateMessage();
    }

    /// <summary>Low-energy discovery only: the sensors are told apart by name, so no service filter.</summary>
    public static MessageBuffer LowEnergyFilter(DBusConnection bus, string adapterPath)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, adapterPath, Adapter1, "SetDiscoveryFilter", "a{sv}", MessageFlags.None);
        var d = w.WriteDictionaryStart();
        // Starts a key and value pair, which D-Bus aligns to eight bytes; a further option would
        // need its own entry start.
        w.WriteDictionaryEntryStart();
        w.WriteString("Transport");
        // Values in "a{sv}" are variants, so the text must carry its own type; a plain string
        // would not match the signature.
        w.WriteVariantString("le");
        w.WriteDictionaryEnd(d);
        return w.CreateMessage();
    }

    /// <summary>
    /// The header names the Properties interface, so the interface that owns the property travels
    /// as the first argument instead.
    /// </summary>
    public static MessageBuffer SetBool(DBusConnection bus, string path, string iface, string property, bool value)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, path, Properties, "Set", "ssv", MessageFlags.None);
        w.WriteString(iface);
        w.WriteString(property);
        w.WriteVariantBool(value);
        return w.CreateMessage();
    }

    public static MessageBuffer GetManagedObjects(DBusConnection bus)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, "/", ObjectManager, "GetManagedObjects", null, MessageFlags.None);
        return w.CreateMessage();
    }

    /// <summary>Errors that mean the user may not use Bluetooth (D-Bus policy or BlueZ's own checks).</summary>
    public static bool IsAccessRefused(Exception e) => e is DBusErrorReplyException r &&
        (r.ErrorName is "org.freedesktop.DBus.Error.AccessDenied" or "org.bluez.Error.NotAuthorized" or "org.bluez.Error.NotPermitted"
         or "org.freedesktop.DBus.Error.AuthFailed");

    /// <summary>
    /// An error reply is described by its D-Bus error name, which is more telling than the
    /// exception's type name used for other failures.
    /// </summary>
    public static string Describe(Exception e) => e is DBusErrorReplyException r ? r.ErrorName + ": " + r.ErrorMessage : e.GetType().Name + ": " + e.Message;
}
