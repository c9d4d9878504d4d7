/*
 * Runs the Permissions component under a substitute Permission.Policy and checks what it requests,
 * in which order and when it reports Finished. The component advances with the runtime's frames,
 * so each test steps before it looks. Permission.Policy is static: tests that replace it keep the
 * old one and restore it in a finally block, or their refusals would reach other tests.
 */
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
            // There are seven permissions and one is handled per frame, so 6 frames cannot be
            // enough, while 9 are.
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
            // Far more frames than the list needs, so a list that ends at CAMERA means the
            // component is waiting and not merely slow.
            f.Rt.Steps(30);
            Assert.Equal(new[] { "android.permission.ACCESS_COARSE_LOCATION", "android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.CAMERA" },
                Permission.Policy.Requests);
            Assert.False(p.Finished);
            Permission.Policy.Grant("android.permission.CAMERA");
            f.Rt.Steps(20);
            Assert.True(p.Finished);
            // Three requests before the block and four after it. CAMERA was granted from outside
            // and is not requested again.
            Assert.Equal(7, Permission.Policy.Requests.Count);
            Assert.Contains("Requesting permission android.permission.CAMERA", f.Lines());
        }
        finally { Permission.Policy = old; }
    }

    [Fact]
    public void Permissions_are_asked_in_the_first_scene_and_again_when_sign_in_starts()
    {
        using var f = new BleFixture(store: false);
        var old = Permission.Policy;
        Permission.Policy = new PermissionPolicy { GrantedUpFront = false };
        try
        {
            Permissions.RunInStartScenes(f.Rt.Scenes);
            // The scenes are empty, so a Permissions object found in one of them can only come
            // from RunInStartScenes.
            f.Rt.Scenes.Register("Start", _ => { });
            f.Rt.Scenes.Register("Patient", _ => { });
            f.Rt.Scenes.Register("Login", _ => { });
            f.Rt.Scenes.LoadSceneNow("Start");
            Assert.True(f.Rt.StepUntil(() => GameObject.FindObjectOfType<Permissions>()?.Finished == true, 2));
            Assert.Equal(7, Permission.Policy.Requests.Count);

            f.Rt.Scenes.LoadSceneNow("Patient");
            f.Rt.Steps(3);
            // The object from the first scene is gone and this scene does not start a run of its
            // own.
            Assert.Null(GameObject.Find(Permissions.ObjectName));

            // A new run asks again whatever was refused; here everything is granted by now.
            Permission.Policy.Refuse("android.permission.CAMERA");
            f.Rt.Scenes.LoadSceneNow("Login");
            f.Rt.Steps(10);
            Assert.Single(GameObject.FindObjectsOfType<Permissions>());
            // Six permissions are still granted, so the new run adds a single request: 7 + 1.
            Assert.Equal(8, Permission.Policy.Requests.Count);
            Assert.Equal("android.permission.CAMERA", Permission.Policy.Requests[^1]);
        }
        finally { Permission.Policy = old; }
    }

    [Fact]
    public void A_scene_with_its_own_permissions_object_gets_no_second_one()
    {
        using var f = new BleFixture(store: false);
        Permissions.RunInStartScenes(f.Rt.Scenes);
        f.Rt.Scenes.Register("Login", _ => new GameObject(Permissions.ObjectName).AddComponent<Permissions>());
        f.Rt.Scenes.LoadSceneNow("Login");
        f.Rt.Step();
        Assert.Single(GameObject.FindObjectsOfType<Permissions>());
    }
}
