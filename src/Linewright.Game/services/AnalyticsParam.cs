namespace Linewright.Game.Services;

/// <summary>One named parameter of an analytics event: an integer or a text.</summary>
public readonly record struct AnalyticsParam
{
    public string name { get; }
    public long? number { get; }
    public string text { get; }

    public AnalyticsParam(string name, long value) { this.name = name; number = value; text = null; }
    public AnalyticsParam(string name, string value) { this.name = name; number = null; text = value ?? ""; }

    public override string ToString() => $"{name}={(number?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? text)}";
}
