/// <summary>
/// The solver tests run on their own: they load boards, which set the process-wide board size, and the solvers
/// log, which tests capturing the shared log from other classes would see.
/// </summary>
[CollectionDefinition("Solver", DisableParallelization = true)]
public sealed class SolverCollection { }
