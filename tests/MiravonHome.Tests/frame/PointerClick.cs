using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

/// <summary>A touch as a patient makes it: the pointer moves onto an object, presses and lifts, one frame each.</summary>
internal static class PointerClick
{
    /// <summary>On the centre of the active object of that name.</summary>
    public static void On(Runtime rt, HeadlessInput input, string objectName) =>
        On(rt, input, GameObject.FindAll(objectName).Single(o => o.activeInHierarchy && !o.IsTemplate));

    public static void On(Runtime rt, HeadlessInput input, GameObject target)
    {
        var at = ((RectTransform)target.transform).WorldRect().center;
        input.MoveMouse(at);
        rt.Step();
        input.PressMouse();
        rt.Step();
        input.ReleaseMouse();
        rt.Step();
    }
}
