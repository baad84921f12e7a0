using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

/// <summary>On a photo target: the picture-size code the editor hands to the gallery picker.</summary>
public sealed class EnumForImage : Component
{
    public int ImageSize;
}
