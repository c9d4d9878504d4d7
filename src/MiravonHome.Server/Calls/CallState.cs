namespace MiravonHome.Server.Calls;

/// <summary>Where a placed call stands: offered until the patient answers or refuses it, closed by either end.</summary>
public enum CallState { Offered, Answered, Refused, Closed }
