/*
 * Adds nothing to Menu but a distinct type to refer to.
 */
namespace MiravonHome.Frame;

public class BiofeedbackMenu : Menu
{
}
