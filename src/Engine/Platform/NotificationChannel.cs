namespace Lobcar.Engine.Platform;

/// <summary>
/// A channel the reminders are posted on. Sound, vibration, lights, a badge and bypassing do-not-disturb
/// are always off; on a locked screen only the existence of a notification shows, never its text.
/// </summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
