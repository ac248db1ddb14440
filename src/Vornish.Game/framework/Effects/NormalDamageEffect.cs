using Vornish.Engine;

/// <summary>Stand-in for the pooled effect component of a floating damage number or text label.</summary>
public class NormalDamageEffect : Component
{
}
