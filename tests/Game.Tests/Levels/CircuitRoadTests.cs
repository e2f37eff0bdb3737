using Game.Scenes.Levels;
using Platform;

namespace Game.Tests.Levels;

public class CircuitRoadTests
{
    [Fact]
    public void Kerb_bands_are_flat_red_or_white_and_nothing_along_the_edge_is_darker_than_the_asphalt()
    {
        int red = 0, white = 0;
        foreach (var mesh in CircuitRoad.Meshes())
        {
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                var c = mesh.Colors[mesh.Triangles[t]];
                // one colour per triangle: a kerb never fades from red to white (pink near the camera)
                Assert.True(c.Equals(mesh.Colors[mesh.Triangles[t + 1]]) && c.Equals(mesh.Colors[mesh.Triangles[t + 2]]),
                    $"{mesh.Name}: triangle {t / 3} blends {c} with {mesh.Colors[mesh.Triangles[t + 1]]} or {mesh.Colors[mesh.Triangles[t + 2]]}");
                if (c.R > 0.7f && c.G < 0.2f) red++;
                else if (c.R > 0.9f && c.G > 0.9f && c.B > 0.85f) white++;
            }
            // the skirt that runs into the verge once drew a black line along the kerb's outer edge
            foreach (var c in mesh.Colors)
                Assert.True(c.R + c.G + c.B >= 0.6f, $"{mesh.Name}: a vertex as dark as {c}");
        }
        Assert.True(red > 1000, $"red kerb triangles: {red}");
        // white kerb bands and the edge lines
        Assert.True(white > red, $"white triangles: {white}");
    }
}
