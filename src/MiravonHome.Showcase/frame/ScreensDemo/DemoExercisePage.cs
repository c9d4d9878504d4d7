
/*
 * Gives the exercise screen its own page type, with DemoPage's behaviour unchanged.
 */
namespace MiravonHome.Showcase.Frame.ScreensDemo;

public class DemoExercisePage : DemoPage { }
