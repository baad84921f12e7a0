using Wishreel.Platform.UI;

namespace Wishreel.App.Road;

/// <summary>One slot of the open theme as its template has it: a photo, or a text field (plain, an age or a date).</summary>
public sealed record RoadSlot(int Index, string Kind, string Label, ContentType ContentType, int Limit, string Default)
{
    public bool IsPhoto => Kind == "photo";
}
