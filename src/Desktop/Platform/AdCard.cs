namespace Lobcar.Desktop.Platform;

/// <summary>One full-screen advertisement card: a title, a line of text and the two colours of its background (top and bottom, "#RRGGBBAA").</summary>
public sealed record AdCard
{
    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    public string Top { get; init; } = "#3A86FFFF";

    public string Bottom { get; init; } = "#1D3557FF";
}
