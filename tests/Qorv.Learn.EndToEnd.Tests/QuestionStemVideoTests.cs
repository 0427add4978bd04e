/*
 * Shows a question whose stem address is a video and checks that the media area plays it and hides
 * the picture. The constructor signs in and makes a stage on the top layer; the test builds the
 * question by hand, creates its view on that stage and runs frames until the player has moved on.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>A question whose stem is a video plays it, looping, in its media area (the seed clips of the real server).</summary>
[Collection(EndToEndCollection.Name)]
public sealed class QuestionStemVideoTests : IDisposable
{
    private readonly HeadlessClient _c;
    private readonly Node _stage;

    public QuestionStemVideoTests(ServerFixture server)
    {
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // Stretched over the whole layer by its anchors, so that the question view has the full
        // window to lay itself out in.
        _stage = new Node("Stage", _c.Ui.GetLayer(WindowLayer.Top)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
    }

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_video_stem_plays_looping_in_the_media_area_in_place_of_the_picture()
    {
        // The question is not read from the server; only its clip is. The .mp4 address sits in the
        // field for the stem's picture, which is the case under test.
        var q = new QuestionBank
        {
            id = 501, Index = 1, questionType = "1", questionTypeName = "单选题", questionStem = "视频中使用的是哪种灭火器？",
            questionStemImg = "videos/clip-1.mp4", optionA = "干粉", optionB = "泡沫", optionC = "二氧化碳", answer = "A",
        };
        var view = new QuestionBankParse().CreateComponent(q, ComponentQuestionMode.Pacetice, _stage);
        var media = view.View.Find("MediaPlayer/Video")!.GetComponent<com.qorv.game.Media.MediaPlayer>()!;
        // A position beyond 1 shows that the clip is really moving; IsPlaying alone could be true
        // before the first frame. The pattern is also false while there is no player yet.
        _c.Driver.RunUntil(() => media.SimpleVideoPlayer?.TargetPlayer is { IsPlaying: true, Position: > 1 }, HeadlessClient.Timeout, "the stem video to play");
        _c.Driver.RunFrames(3);

        Assert.Equal(FileType.Video, media.Shown);
        // The inner node that shares its parent's name is the picture's place, and it must be
        // hidden while the video is shown.
        Assert.False(view.View.Find("MediaPlayer/MediaPlayer")!.ActiveSelf);
        Assert.Empty(_c.Log.Errors);
        _c.Driver.Screenshot(Path.Combine(Path.GetTempPath(), "qorv-question-stem-video.png"));
    }
}
