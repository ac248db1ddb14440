/*
 * Stores the busy flag and caches the world's indicator object, without showing or hiding it.
 */
using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>A holder of the busy indicator's flag; nothing reads it.</summary>
public sealed class Indicator : Component
{
    private static readonly WorldLocal<Indicator?> s_instance = new();

    public SceneObject? MyGameObject;
    public bool m_bIndicatorFlag;

    public static Indicator instance => Managers.Get(s_instance, "Indicator");

    public void SetIndicator(bool flag)
    {
        m_bIndicatorFlag = flag;
        // A search that finds nothing leaves the field null, so the next call searches again.
        MyGameObject ??= World.Find("IndicatorObject", includeInactive: true);
    }
}
