using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>A stage made from a code, with its grade.</summary>
public sealed record NewStageResult(StageCode Code, MapInfoVerB Info, StageGrade Grade);
