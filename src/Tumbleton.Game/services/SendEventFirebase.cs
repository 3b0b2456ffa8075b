using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>The game's analytics calls: events to engine analytics and the app-analytics back end.</summary>
public static class SendEventFirebase
{
    // the router reads the table while it sends and keeps none of it
    private static readonly Reusable<Dictionary<string, object>> Tables = new();

    /// <summary>Event <paramref name="name_event"/> with one parameter named <paramref name="value"/> holding <paramref name="success"/>.</summary>
    public static void sendEvent1Param(string name_event, string value, string success)
    {
        var table = Tables.Take();
        try
        {
            table[value] = success;
            AnalyticService.Instance.LogEvent(name_event, table, ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER);
        }
        finally
        {
            table.Clear();
            Tables.Give(table);
        }
    }

    /// <summary>Event <paramref name="nameVent"/> with the parameters in list order (names distinct).</summary>
    public static void sendEventManyParams(string nameVent, IReadOnlyList<ParamEvent> arrParam)
    {
        ArgumentNullException.ThrowIfNull(arrParam);
        var table = Tables.Take();
        try
        {
            for (int i = 0; i < arrParam.Count; i++)
            {
                table.Add(arrParam[i].paramName, arrParam[i].paramValue);
            }

            AnalyticService.Instance.LogEvent(nameVent, table, ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER);
        }
        finally
        {
            table.Clear();
            Tables.Give(table);
        }
    }
}
