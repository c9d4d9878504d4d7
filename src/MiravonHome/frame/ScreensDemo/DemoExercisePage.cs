/*
 * A distinct page type whose behaviour all comes from DemoPage.
 */
namespace MiravonHome.Frame.ScreensDemo;

public class DemoExercisePage : DemoPage { }
