using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>A stage the generator kept, with its stored road and its grade.</summary>
public sealed record GeneratedStage(MapInfoVerB Info, StageGrade Grade);
