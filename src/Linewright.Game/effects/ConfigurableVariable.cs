namespace Linewright.Game.Effects;

/// <summary>Fixed texts the effects put in front of numbers.</summary>
public static class ConfigurableVariable
{
    public const string string_plus = "+";
}
