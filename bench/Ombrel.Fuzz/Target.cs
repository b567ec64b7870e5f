namespace Ombrel.Fuzz;

/// <summary>One parser under fuzzing: its seeds, and what it does with one input (an exception is a finding).</summary>
internal sealed record Target(string Name, IReadOnlyList<string> Seeds, Action<string> Run);
