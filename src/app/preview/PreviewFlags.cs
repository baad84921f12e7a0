using Wishreel.App.Catalogue;

namespace Wishreel.App.Preview;

/// <summary>The preview's and the theme loader's shared state, back to its start for a fresh run in the same process.</summary>
public static class PreviewFlags
{
    public static void Reset()
    {
        PreviewScript.PPE_obj = null;
        PreviewScript.selectedScene = 0;
        bday0Bundle.testbundleb1?.Unload(true);
        bday0Bundle.testbundleb1 = null;
        bday0Bundle.isDispMsg = false;
    }
}
