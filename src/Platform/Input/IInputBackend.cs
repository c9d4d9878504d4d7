namespace Platform.Input;

/// <summary>The source of pointer and keyboard state: the window's devices, or what a test injects.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with the state at the start of this frame.</summary>
    void Poll(InputFrame frame);
}
