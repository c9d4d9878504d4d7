using Platform.Android;
using Platform.Scenes;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class PermissionsTests
{
    [Fact]
    public void All_granted_passes_one_step_per_frame_without_requests()
    {
        using var f = new BleFixture(store: false);
        var old = Permission.Policy;
        Permission.Policy = new PermissionPolicy();
        try
        {
            var p = new GameObject("Permissions").AddComponent<Permissions>();
            f.Rt.Steps(6);
            Assert.False(p.Finished);
            f.Rt.Steps(3);
            Assert.True(p.Finished);
            Assert.Empty(Permission.Policy.Requests);
        }
        finally { Permission.Policy = old; }
    }

    [Fact]
    public void A_refused_permission_is_asked_once_and_blocks_the_later_ones()
    {
        using var f = new BleFixture(store: false);
        var old = Permission.Policy;
        Permission.Policy = new PermissionPolicy { GrantedUpFront = false };
        Permission.Policy.Refuse("android.permission.CAMERA");
        try
        {
            var p = new GameObject("Permissions").AddComponent<Permissions>();
            f.Rt.Steps(30);
            Assert.Equal(new[] { "android.permission.ACCESS_COARSE_LOCATION", "android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.CAMERA" },
                Permission.Policy.Requests);
            Assert.False(p.Finished);
            Permission.Policy.Grant("android.permission.CAMERA");
            f.Rt.Steps(20);
            Assert.True(p.Finished);
            Assert.Equal(7, Permission.Policy.Requests.Count);
            Assert.Contains("Requesting permission android.permission.CAMERA", f.Lines());
        }
        finally { Permission.Policy = old; }
    }
}
