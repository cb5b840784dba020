namespace Linewright.Runtime.Templates;

/// <summary>A template reaches itself through its template references.</summary>
public sealed class TemplateCycleException(string origin, string[] chain)
    : TemplateRefusedException($"it refers to itself ({string.Join(" -> ", chain)})")
{
    public string Origin { get; } = origin;
    public IReadOnlyList<string> Chain { get; } = chain;
}
