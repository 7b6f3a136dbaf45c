using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Progress;

/// <summary>The road a player last kept for one stage.</summary>
public sealed class UserSolutionData
{
    public List<RoadData> RoadDatas = [];
}
