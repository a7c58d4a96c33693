/*
 * Keys its listeners by this object in the current runtime's table, so two reports sharing a name
 * stay separate.
 */
namespace Engine;

/// <summary>A report without a value (<see cref="RuntimeReport{T}"/>).</summary>
public sealed class RuntimeReport
{
    public RuntimeReport(string name) => Name = name;

    public string Name { get; }

    public void Listen(Action listener) => EngineRuntime.Current.Reports.Add(this, listener);

    public void Unlisten(Action listener) => EngineRuntime.CurrentOrNull?.Reports.Remove(this, listener);

    /// <summary>
    /// Listeners run in the order added; one that throws stops the rest.
    /// </summary>
    public void Raise() => (EngineRuntime.CurrentOrNull?.Reports.Of(this) as Action)?.Invoke();

    public override string ToString() => Name;
}
