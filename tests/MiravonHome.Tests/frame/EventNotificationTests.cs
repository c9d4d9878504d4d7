/*
 * Pins the contract of EventNotification, a message centre where components register a callback
 * per notification type and send calls them synchronously. Channels are keyed by the short class
 * name, and a channel disappears when its last listener leaves. The tests register through
 * EventNotification.center, send a notification and compare the recorded calls, using FrameHost's
 * log to recognise a send without a channel. The centre is static, and Reset or deepReset replaces
 * it. The two notification classes at the end exist for the channel name test.
 */
using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Engine;

namespace MiravonHome.Tests.Frame
{
    public class EventNotificationTests
    {
        /// <summary>
        /// An empty component is enough, since the centre uses it as the listener's identity and
        /// the callback is passed separately.
        /// </summary>
        private sealed class Listener : Component { }

        [Fact]
        public void A_send_reaches_every_listener_in_registration_order_before_it_returns()
        {
            using var h = new FrameHost();
            var calls = new List<string>();
            var a = new GameObject("ActivityMgr").AddComponent<Listener>();
            var b = new GameObject("JumpPage").AddComponent<Listener>();
            // Callbacks receive the base notification type, so each casts to the class it
            // registered for before reading its fields.
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), a, n => calls.Add("a " + ((Activity.NextEvt)n).delay));
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), b, n => calls.Add("b " + ((Activity.NextEvt)n).skipped));

            var evt = new Activity.NextEvt(a, 2.5f, true);
            EventNotification.center.send(evt);

            // Read straight after send with no runtime step between, which shows that delivery is
            // synchronous and not queued for a later frame.
            Assert.Equal(new[] { "a 2.5", "b True" }, calls);
            Assert.Same(a, evt.sender);
            Assert.True(h.Logged("NOTIFICATION SYSTEM - Sending a new event"));
            Assert.True(h.Logged("NOTIFICATION SYSTEM - This event is: NextEvt"));
        }

        [Fact]
        public void A_second_registration_of_one_listener_keeps_the_first_callback()
        {
            using var h = new FrameHost();
            var calls = new List<int>();
            var a = new GameObject("A").AddComponent<Listener>();
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), a, _ => calls.Add(1));
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), a, _ => calls.Add(2));
            EventNotification.center.send(new Activity.NextEvt(a));
            // The second registration is ignored, neither added nor swapped in: a component that
            // wants another callback has to be removed first.
            Assert.Equal(new[] { 1 }, calls);
        }

        [Fact]
        public void After_the_last_listener_leaves_a_send_finds_no_channel()
        {
            using var h = new FrameHost();
            var a = new GameObject("A").AddComponent<Listener>();
            int calls = 0;
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), a, _ => calls++);
            EventNotification.center.removeListnerOn(typeof(Activity.NextEvt), a);
            // Nobody ever registered for this type, so removing from a channel that does not exist
            // must pass without an exception.
            EventNotification.center.removeListnerOn(typeof(Activity.NextSequence), a);
            EventNotification.center.send(new Activity.NextEvt(a));
            Assert.Equal(0, calls);
            // The message shows that the channel itself is gone, not merely left with an empty
            // list.
            Assert.True(h.Logged("Notify list not found on Event: NextEvt"));
        }

        [Fact]
        public void After_a_reset_the_centre_is_new_and_empty()
        {
            using var h = new FrameHost();
            var a = new GameObject("A").AddComponent<Listener>();
            int calls = 0;
            // Held so that the asserts can tell the centre before the reset from the one after it.
            var old = EventNotification.center;
            old.addListnerOn(typeof(Activity.NextEvt), a, _ => calls++);
            EventNotification.Reset();
            Assert.NotSame(old, EventNotification.center);
            EventNotification.center.send(new Activity.NextEvt(a));
            Assert.Equal(0, calls);
            Assert.True(h.Logged("Notify list not found on Event: NextEvt"));
        }

        [Fact]
        public void A_deep_reset_drops_the_centre_and_its_table()
        {
            using var h = new FrameHost();
            var a = new GameObject("A").AddComponent<Listener>();
            int calls = 0;
            var old = EventNotification.center;
            old.addListnerOn(typeof(Activity.NextEvt), a, _ => calls++);
            old.deepReset();
            // Sent through the old reference on purpose: code that still holds the dropped centre
            // must no longer reach the former listeners.
            old.send(new Activity.NextEvt(a));
            Assert.Equal(0, calls);
            Assert.NotSame(old, EventNotification.center);
        }

        /// <summary>
        /// Namespace and enclosing class are left out of the name, as the nested NextEvt and
        /// ForceStart show. Two notification classes with the same short name in different
        /// namespaces would therefore get the same channel name.
        /// </summary>
        [Theory]
        [InlineData(typeof(Activity.NextEvt), "NextEvt")]
        [InlineData(typeof(MiravonHome.Tests.Gestures.OnSwipe), "OnSwipe")]
        [InlineData(typeof(MiravonHome.Media.VideoProgress.ForceStart), "ForceStart")]
        [InlineData(typeof(TopLevelNotification), "TopLevelNotification")]
        public void The_channel_is_the_short_class_name(Type type, string channel)
        {
            Assert.Equal(channel, EventNotification.getEventName(type));
        }

        [Fact]
        public void A_callback_that_changes_its_channel_during_a_send_does_not_break_the_send()
        {
            using var h = new FrameHost();
            var a = new GameObject("A").AddComponent<Listener>();
            var b = new GameObject("B").AddComponent<Listener>();
            var c = new GameObject("C").AddComponent<Listener>();
            var calls = new List<string>();
            var centre = EventNotification.center;
            // During the first send this callback removes a and appends c. That send still works
            // through the listeners it began with, so b is not skipped and c is not called yet.
            // The second send finds b and c, which gives "a", "b", "b", "c" in total.
            centre.addListnerOn(typeof(Activity.NextEvt), a, _ =>
            {
                calls.Add("a");
                centre.removeListnerOn(typeof(Activity.NextEvt), a);
                centre.addListnerOn(typeof(Activity.NextEvt), c, _ => calls.Add("c"));
            });
            centre.addListnerOn(typeof(Activity.NextEvt), b, _ => calls.Add("b"));
            centre.send(new Activity.NextEvt(a));
            Assert.Equal(new[] { "a", "b" }, calls);
            centre.send(new Activity.NextEvt(a));
            Assert.Equal(new[] { "a", "b", "b", "c" }, calls);
        }

        [Fact]
        public void A_failing_callback_ends_the_send_and_reaches_the_sender()
        {
            using var h = new FrameHost();
            var a = new GameObject("A").AddComponent<Listener>();
            var b = new GameObject("B").AddComponent<Listener>();
            bool second = false;
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), a, _ => throw new InvalidOperationException("x"));
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), b, _ => second = true);
            // The exception passes through send unwrapped, and listeners registered after the
            // failing one are not called, so one bad callback cuts off the rest.
            Assert.Throws<InvalidOperationException>(() => EventNotification.center.send(new Activity.NextEvt(a)));
            Assert.False(second);
        }
    }

    /// <summary>
    /// Declared outside any class, to set its channel name beside those of the nested
    /// notifications.
    /// </summary>
    public class TopLevelNotification : EventNotification.Notification
    {
        public TopLevelNotification(Component s) : base(s, false) { }
    }
}

namespace MiravonHome.Tests.Gestures
{
    /// <summary>
    /// Lives in another namespace than the other test classes, so the test can show that the
    /// namespace does not enter the channel name.
    /// </summary>
    public class OnSwipe : MiravonHome.Frame.EventNotification.Notification
    {
        public OnSwipe(Platform.Scenes.Component s) : base(s, false) { }
    }
}
