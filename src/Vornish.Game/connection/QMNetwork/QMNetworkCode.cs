// Enumeration values are part of the save and wire formats: never renumber them.

namespace QMNetwork;

/// <summary>Result of a query-string GET.</summary>
public enum QMNetworkCode
{
    NotReachable = -10, NetworkPoor = -11, NetworkSuccess = 0,
}
