namespace Lobcar.Desktop.Platform;

/// <summary>The desktop's notification service as the reminders use it: show one now, take the shown ones away.</summary>
internal interface IDesktopNotifier : IDisposable
{
    /// <summary>Shows a notification now, without waiting for the service.</summary>
    void Show(string appName, string title, string text);

    /// <summary>Takes every notification this game showed off the screen.</summary>
    void CloseAll();
}
