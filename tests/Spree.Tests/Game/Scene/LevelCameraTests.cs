/*
 * Checks how a level's optional camera field picks the way its race is filmed. The first test
 * parses one-line levels and compares the camera kind, or the exact problem text. The others run
 * the game in a harness: one loads a follow level from a temporary folder and measures the camera
 * against the runner, the other starts with default options and expects the virtual cameras.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Scene;

[Collection(GameStateCollection.Name)]
public class LevelCameraTests
{
    /// <summary>
    /// A fragment without outer braces, so a test can put other fields before it; such a field must
    /// bring its own trailing comma.
    /// </summary>
    private const string Track = "\"segments\": [{\"kind\": \"straight\", \"length\": 80}]";

    /// <summary>
    /// A rejected value is reported at its own place: in {"camera": "orbit", the brace is column 1,
    /// the key fills 2 to 9, the colon is 10 and the space 11, so the value starts at 1:12. The
    /// empty field shows that director is the default.
    /// </summary>
    [Theory]
    [InlineData("", CameraKind.Director, null)]
    [InlineData("\"camera\": \"follow\",", CameraKind.Follow, null)]
    [InlineData("\"camera\": \"director\",", CameraKind.Director, null)]
    [InlineData("\"camera\": \"orbit\",", null, "short.json:1:12: camera: unknown camera 'orbit' (use \"director\" or \"follow\")")]
    [InlineData("\"camera\": 2,", null, "short.json:1:12: camera: must be a text in double quotes")]
    public void ALevelFileMayChooseItsCamera(string field, CameraKind? camera, string? problem)
    {
        var problems = new List<string>();
        LevelData? level = LevelFile.Parse("short.json", "{" + field + Track + "}", problems);
        // A null expectation means that no level came back at all, since level?.Camera is null
        // only then.
        Assert.Equal(camera, level?.Camera);
        Assert.Equal(problem is null ? [] : new[] { problem }, problems);
    }

    [Fact]
    public void AFollowLevelIsFilmedByThePlainCameraBehindThePlayer()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("spree-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), "{\"name\": \"Follow\", \"camera\": \"follow\", " + Track + "}");
            var h = new GameHarness(options: new GameOptions { LevelsDirectory = dir.FullName });
            h.Step();
            SceneObject follow = h.Engine.Find("FollowCamera")!;
            Assert.True(follow.ActiveInHierarchy);
            Assert.False(h.Engine.Find("RaceCamera")!.ActiveSelf);
            Assert.False(h.Engine.Find("FinaleCamera")!.ActiveSelf);
            // With no virtual camera live, the pose must come from the follow camera's own node,
            // which the next line compares.
            Assert.Null(h.Engine.Cameras.Live);
            Assert.Equal(follow.Node.Position, h.Engine.Cameras.Pose.Position);

            h.Click(ButtonNames.OkayName);
            h.Click(ButtonNames.Play);
            Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
            h.Seconds(2f);
            SceneNode body = h.Player.PlayerBody.Node;
            Assert.True(body.Position.Z > 5f);
            // The camera keeps 10 behind and 5 above the body. The check that Z has passed 5 comes
            // first, so this is measured on a runner that has moved.
            Assert.Equal(body.Position.Z - 10f, follow.Node.Position.Z, 2);
            Assert.Equal(body.Position.Y + 5f, follow.Node.Position.Y, 3);
            Assert.Equal(follow.Node.Position, h.Engine.Cameras.Pose.Position);
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ADirectorLevelKeepsTheVirtualCameras()
    {
        var h = new GameHarness();
        h.Step();
        Assert.False(h.Engine.Find("FollowCamera")!.ActiveSelf);
        Assert.Same(h.Engine.Find("RaceCamera")!.GetComponent<VirtualCamera>(), h.Engine.Cameras.Live);
    }
}
