using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class RoadPassageTests
{
    /// <summary>
    /// Obstacles laid across a straight piece (x sideways, z along it), the last one judged: a low one a jump clears
    /// leaves the road open, side by side too; low ones overlapping into more than one jump clears, with no line
    /// round them, close it.
    /// </summary>
    [Theory]
    [InlineData("FlatWagon@0,20", false)]
    [InlineData("FlatWagon@-2.5,20 FlatWagon@2.5,20", false)]
    [InlineData("FlatWagon@0,20 WaterTrough@0,22.5", false)]
    [InlineData("FlatWagon@-2.5,20 FlatWagon@2.5,20 WaterTrough@-2.1,22.5 WaterTrough@2.1,22.5", true)]
    [InlineData("CactusClump@-3,20 CactusClump@0,20 FlatWagon@2.6,20", false)]
    [InlineData("CactusClump@-3,20 CactusClump@0,20 FlatWagon@2.6,20 WaterTrough@2.6,21.5", true)]
    public void APlacementThatLeavesNoLineThroughClosesTheRoad(string layout, bool closes)
    {
        var stage = new HazardStage();
        var w = stage.W;
        TrackLog.Of(w).Standing.Add(new PieceEntry { Piece = w.CreateObject("Piece"), Position = Vector3.Zero, Rotation = Quaternion.Identity });
        SceneObject? last = null;
        foreach (var item in layout.Split(' '))
        {
            var parts = item.Split('@', ',');
            var template = HazardTemplates.ObstacleKinds.Single(t => t.Name == parts[0]);
            last = stage.Place(template, new Vector3(float.Parse(parts[1]), 0, float.Parse(parts[2])));
        }
        Assert.Equal(closes, w.Statics<RoadPassage>().Closes(w, last!, Vector3.UnitZ));
    }
}
