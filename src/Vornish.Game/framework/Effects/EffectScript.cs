using Vornish.Engine;

/// <summary>Stand-in for the pooled effect component of the double- and triple-attack particle effect.</summary>
public class EffectScript : Component
{
}
