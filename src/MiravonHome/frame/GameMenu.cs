/*
 * Gives a menu its own component type while inheriting all behaviour from Menu.
 */
namespace MiravonHome.Frame;

public class GameMenu : Menu
{
}
