using QMModel;
using Vornish.Engine;

namespace QMDefine;

/// <summary>
/// The game's server, as the offerwall's claims reach it (the connection implements it). Each call
/// acts for the running world, whose services give it.
/// </summary>
public interface IOfferwallServer : IWorldService
{
    /// <summary>The general REST server's base, with its last slash.</summary>
    string DefaultURL { get; }

    /// <summary>The cloud id while signed in to the game services, else "".</summary>
    string AccessId { get; }

    /// <summary>POSTs the game's identity members followed by <paramref name="members"/>; the caller polls the transfer.</summary>
    HttpTransfer Post(string url, IEnumerable<(string Key, string Value)> members);
}
