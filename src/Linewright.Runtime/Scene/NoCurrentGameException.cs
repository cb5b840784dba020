namespace Linewright.Runtime.Scene;

/// <summary>Thrown where a game's service is looked up while no game is running on this thread or flow.</summary>
public sealed class NoCurrentGameException : InvalidOperationException
{
    public NoCurrentGameException() : base("no game is current here (tick a world or call MakeCurrent first)") { }
}
