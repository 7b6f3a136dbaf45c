/// <summary>The road a player last kept for one stage.</summary>
public sealed class UserSolutionData
{
    public List<RoadData> RoadDatas = [];
}
