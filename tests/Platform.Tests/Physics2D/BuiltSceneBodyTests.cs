/*
 * Sets up a kinematic body with a child trigger inside a Construct scope, then steps the runtime
 * to see that the settings made there still hold afterwards.
 */
using System.Numerics;
using Platform.Physics2D;
using Platform.Scenes;

namespace Platform.Tests.Physics2D;

public class BuiltSceneBodyTests
{
    [Fact]
    public void A_body_type_and_a_trigger_set_up_while_a_scene_is_built_hold_once_it_wakes()
    {
        var rt = Runtime.CreateHeadless();
        Rigidbody2D body;
        BoxCollider2D head, log;
        using (rt.Construct())
        {
            var axe = new GameObject("Axe");
            body = axe.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            var h = new GameObject("Head");
            h.transform.SetParent(axe.transform, false);
            h.transform.localPosition = new Vector3(2, 0, 0);
            head = h.AddComponent<BoxCollider2D>();
            head.size = new Vector2(0.5f, 0.5f);
            head.isTrigger = true;
            log = new GameObject("Log").AddComponent<BoxCollider2D>();
            log.size = new Vector2(0.5f, 0.5f);
            log.offset = new Vector2(0, 2);
            log.isTrigger = true;
        }
        Assert.True(body.isKinematic);
        // A dynamic body would fall about 1.8 in these 0.6 s, so a position of exactly zero shows
        // the kinematic type was kept.
        rt.Steps(30, 0.02f);
        Assert.Equal(Vector3.Zero, body.transform.position);
        Assert.False(head.Overlaps(log));
        // The head sits at (2, 0) from the axe, so a quarter turn carries it to (0, 2), onto the
        // log's offset box.
        body.MoveRotation(90);
        rt.Step(0.02f);
        Assert.True(head.Overlaps(log));
    }
}
