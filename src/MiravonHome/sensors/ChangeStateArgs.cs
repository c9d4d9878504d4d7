namespace MiravonHome.Sensors;

/// <summary>Arguments of the message "change_state": the device and its new status type.</summary>
public class ChangeStateArgs : NotifyArgs
{
    public Type stateType { get; set; }
    public string identifier { get; set; }

    public ChangeStateArgs(ComponentSubject sender, string identifier, Type stateType) : base(sender)
    {
        this.identifier = identifier;
        this.stateType = stateType;
    }
}
