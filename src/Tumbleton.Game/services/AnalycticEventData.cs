namespace Corvane.Services;

/// <summary>An event kept for a later resend: its name, parameters and routing.</summary>
public class AnalycticEventData
{
    public string eventName = "";
    public Dictionary<string, object>? eventData;
    public ANALYTIC_MODULE type;
}
