using Clearround.Game.Content.Courses;

namespace Clearround.Game.Tests.Courses;

/// <summary>The levels' painted art, let go when the courses are left and painted again on the next visit.</summary>
public sealed class CourseArtTests
{
    [Fact]
    public void Art_let_go_is_painted_again_the_same()
    {
        var level = CourseLevels.Get(1);
        var before = CourseScenery.For(level);
        Assert.True(CourseScenery.Forget());
        Assert.False(CourseScenery.IsPainted(level));
        var after = CourseScenery.For(level);
        Assert.NotSame(before, after);
        var meshes = before.Road.Concat(before.Environment).Zip(after.Road.Concat(after.Environment)).ToList();
        Assert.Equal(before.Road.Count + before.Environment.Count, meshes.Count);
        foreach (var (a, b) in meshes)
        {
            Assert.Equal((a.Name, a.Surface, a.Mesh.Name, a.Mesh.BoundsMin, a.Mesh.BoundsMax), (b.Name, b.Surface, b.Mesh.Name, b.Mesh.BoundsMin, b.Mesh.BoundsMax));
            Assert.Equal(a.Mesh.Positions, b.Mesh.Positions);
            Assert.Equal(a.Mesh.Indices, b.Mesh.Indices);
        }
        Assert.Equal(before.Lamps, after.Lamps);
    }
}
