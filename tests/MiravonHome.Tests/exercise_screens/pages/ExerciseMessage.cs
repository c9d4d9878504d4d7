using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>A recording stand-in of the exercise message modal: the message types the page asked for, in order.</summary>
public class ExerciseMessage : Modal, IExerciseMessage
{
    public readonly List<string> types = new();
    public Action? replay { get; set; }

    public void setMessageType(string type) => types.Add(type);

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
