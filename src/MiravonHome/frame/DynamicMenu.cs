/*
 * Behaves as Menu does, under a type of its own.
 */
namespace MiravonHome.Frame;

public class DynamicMenu : Menu
{
}
