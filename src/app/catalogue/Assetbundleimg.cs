using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>The thumbnail loader on the category screen: per category its bundle name, count and thumbnail objects.</summary>
public partial class Assetbundleimg : Component
{
    public string url1 = "_invitation", url2 = "_love", url3 = "_profs", url4 = "_bday", url5 = "_kids", url6 = "_emotional", url7 = "_festival";
    public int i1, i2, i3, i4, i5, i6, i7;
    public SceneObject[] arrayimg1 = [], arrayimg2 = [], arrayimg3 = [], arrayimg4 = [], arrayimg5 = [], arrayimg6 = [], arrayimg7 = [];
    public SceneObject? btnLatest, btnLove, btnRomentic, btnBday, btnkids, btnemotional, btnfestival;
    public Slider? sldLoading;
    public SceneObject? txtMsg;
    public SceneObject? panelOfSlider, panelOfAnim;

    /// <summary>The thumbnails of a category, in list order.</summary>
    public SceneObject[] Thumbnails(int category) => category switch
    {
        0 => arrayimg1,
        1 => arrayimg2,
        2 => arrayimg3,
        3 => arrayimg4,
        4 => arrayimg5,
        5 => arrayimg6,
        6 => arrayimg7,
        _ => [],
    };

    /// <summary>The theme count a category's list was loaded with.</summary>
    public int Count(int category) => category switch
    {
        0 => i1,
        1 => i2,
        2 => i3,
        3 => i4,
        4 => i5,
        5 => i6,
        6 => i7,
        _ => 0,
    };
}
