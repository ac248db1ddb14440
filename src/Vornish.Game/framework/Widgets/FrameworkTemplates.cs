using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Framework;

/// <summary>
/// The framework's object templates ("Prefab/..."): the instantiated popups and toast, and the
/// effects the pools are filled from. Registered once per world, before anything fills a pool.
/// </summary>
public static class FrameworkTemplates
{
    public static void Register(World world)
    {
        var t = world.Templates;
        Add(t, PopupManager.TextPopupPath, TextPopup.Build);
        Add(t, PopupManager.TodayRewardPopupPath, TodayRewardPopup.Build);
        Add(t, PopupManager.ToastPopupPath, ToastPopup.Build);
        EffectTemplates.Register(t);
    }

    // a template the scene registered itself keeps its own tree
    internal static void Add(TemplateRegistry t, string path, Action<SceneObject> build)
    {
        if (!t.Contains(path))
        {
            t.Register(path, build);
        }
    }
}
