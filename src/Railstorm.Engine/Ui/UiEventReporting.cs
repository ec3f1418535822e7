namespace Railstorm.Engine.Ui;

internal static class UiEventReporting
{
    // Listeners are game code: report through the runtime so tests that rethrow still see the failure.
    public static void Report(Exception e)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) Log.Exception(e, "in a UI listener");
        else runtime.ReportException(e, null);
    }
}
