using Vornish.Engine;

/// <summary>Stand-in for the pooled effect component of a particle burst with a caption.</summary>
public class ParticleLabelScript : Component
{
}
