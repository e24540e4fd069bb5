using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Layout;

/// <summary>Registers every template of the game by its path, once per run.</summary>
public static class Templates
{
    public static void RegisterAll(Runtime runtime)
    {
        PopupLayouts.Register(runtime);
        ToastLayouts.Register(runtime);
        SettingLayouts.Register(runtime);
        TextSettingLayouts.Register(runtime);
        ColourLayouts.Register(runtime);
        MoreGameLayouts.Register(runtime);
        StageLayouts.Register(runtime);
        SlotLayouts.Register(runtime);
        SecretLayouts.Register(runtime);
    }
}
