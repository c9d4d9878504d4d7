/*
 * Adds no members to ILayoutController, so it only marks a type.
 */
namespace Platform.Ui;

public interface ILayoutSelfController : ILayoutController { }
