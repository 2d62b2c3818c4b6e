using Match3;

namespace FactorMatch.Bench;

/// <summary>A panel without a life-cycle of its own, for measuring the panel manager alone.</summary>
public sealed class BenchPanel : UIPanel;
