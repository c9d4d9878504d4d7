namespace MiravonHome.Store;

/// <summary>The patient as the dashboard and the current-user record describe it.</summary>
public class PatientEntity
{
    public enum PatientSide { LEFT = 0, RIGHT = 1 }

    public enum OperationType { HIP_REPLACEMENT = 0, KNEE_REPLACEMENT = 1, ACL = 2 }
}
