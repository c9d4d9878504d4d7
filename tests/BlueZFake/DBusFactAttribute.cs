using Xunit;

namespace BlueZFake;

/// <summary>A test that needs a private D-Bus daemon: skipped, saying why, only on a machine without dbus-daemon.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    public DBusFactAttribute()
    {
        if (!PrivateBus.Available) Skip = "dbus-daemon is not installed (Debian package dbus-daemon): the BlueZ backend is not tested here";
    }
}

/// <summary>A table of tests that need a private D-Bus daemon (see <see cref="DBusFactAttribute"/>).</summary>
public sealed class DBusTheoryAttribute : TheoryAttribute
{
    public DBusTheoryAttribute()
    {
        if (!PrivateBus.Available) Skip = "dbus-daemon is not installed (Debian package dbus-daemon): the BlueZ backend is not tested here";
    }
}
