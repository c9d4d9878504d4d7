/*
 * Lets a component say, through one flag, that layout skips it.
 */
namespace Platform.Ui;

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
