/*
 * Takes the sign-in greys from LoginLook once, when the type is initialised, and adds Soft; the
 * accent stays a method, so a caller gets LoginLook's value at the moment of the call.
 */
using MiravonHome.Accounts;

namespace MiravonHome.Home;

/// <summary>The dashboard's colours: the sign-in screens' calm greys with the edition's accent.</summary>
public static class DashboardLook
{
    public static readonly Color Ink = LoginLook.Ink;
    public static readonly Color Muted = LoginLook.Muted;
    public static readonly Color Paper = LoginLook.Paper;
    public static readonly Color Line = LoginLook.Line;
    public static readonly Color Danger = LoginLook.Danger;
    public static readonly Color Soft = Color.FromBytes(233, 236, 239);

    public static Color Accent() => LoginLook.Accent();

    public static string AccentHex() => HomeArt.Hex(Accent());
}
