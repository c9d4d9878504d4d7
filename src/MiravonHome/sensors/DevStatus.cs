namespace MiravonHome.Sensors;

/// <summary>
/// The status of an input device. Each status is a subclass without fields, identified by its class alone; the
/// statuses are nested here (<c>DevStatus.Idle</c>, …) so that their short names stay out of the application's namespace.
/// </summary>
public class DevStatus
{
    public DevStatus(string identifier) { }

    /// <summary>The text that names the status; nothing shows it.</summary>
    public virtual string message => "";

    public sealed class Created : DevStatus { public Created(string identifier) : base(identifier) { } public override string message => "Device created"; }
    public sealed class Initializing : DevStatus { public Initializing(string identifier) : base(identifier) { } public override string message => "Initializing"; }
    public sealed class Initialized : DevStatus { public Initialized(string identifier) : base(identifier) { } public override string message => "Initialized"; }
    public sealed class Opening : DevStatus { public Opening(string identifier) : base(identifier) { } public override string message => "Opening"; }
    public sealed class Open : DevStatus { public Open(string identifier) : base(identifier) { } public override string message => "Opened"; }
    public sealed class GettingInfo : DevStatus { public GettingInfo(string identifier) : base(identifier) { } public override string message => "Getting version info"; }
    public sealed class SettingUp : DevStatus { public SettingUp(string identifier) : base(identifier) { } public override string message => "Setting up"; }
    public sealed class Idle : DevStatus { public Idle(string identifier) : base(identifier) { } public override string message => "Data-stream not active"; }
    public sealed class Active : DevStatus { public Active(string identifier) : base(identifier) { } public override string message => "Data-stream active"; }
    public sealed class Recovering : DevStatus { public Recovering(string identifier) : base(identifier) { } public override string message => "Recovering"; }
    public sealed class Halted : DevStatus { public Halted(string identifier) : base(identifier) { } public override string message => "Device halted"; }
    public sealed class NotConnected : DevStatus { public NotConnected(string identifier) : base(identifier) { } public override string message => "Device not connected"; }
    public sealed class Removed : DevStatus { public Removed(string identifier) : base(identifier) { } public override string message => "Removed"; }
}
