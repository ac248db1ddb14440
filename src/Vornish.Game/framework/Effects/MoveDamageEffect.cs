using Vornish.Engine;

/// <summary>Stand-in for the pooled effect component of a drifting damage number.</summary>
public class MoveDamageEffect : Component
{
}
