/*
 * Lists three canvas render modes; ScreenSpaceOverlay is the zero default.
 */
namespace Platform.Ui;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
