using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>The UI's raycast filter: only an object that is active in the hierarchy takes rays.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Component
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, object? camera) => Object.ActiveInHierarchy;
}
