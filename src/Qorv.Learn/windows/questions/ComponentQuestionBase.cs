using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Image = Qorv.Engine.Widgets.Image;

/// <summary>
/// What every question view shares: the kind's label, the numbered stem, the stem picture, the collection switch,
/// the elapsed time and the answer panel (verdict, correct and given answer, test points, explanation), and how the
/// display mode changes them. A kind overrides <see cref="UpdateView"/>, calls the base first and builds its options
/// under <see cref="Container"/>; every answer goes through <see cref="SetAnswer"/>.
/// </summary>
public abstract class ComponentQuestionBase<T> : ComponentBase<T> where T : ComponentQuestionBaseData, new()
{
    /// <summary>The bool event the test page raises when its "show the answers" switch changes.</summary>
    public const string SeeAnswerEvent = "OnclickSeeAnwser";

    /// <summary>Collection records of a question carry this type.</summary>
    public const int CollectionType = 3;

    [BindNode("Panel/BAcollection")] public Toggle? BAcollection;
    [BindNode("Panel/Image/questionType")] public Text? questionType;
    [BindNode("questionTypeName")] public Text? questionTypeName;
    [BindNode("Container")] public Node? Container;
    [BindNode("answerPanel/answerTitle")] public Text? answerTitle;
    [BindNode("answerPanel/answer")] public Text? answer;
    [BindNode("answerPanel/TestPoint")] public Text? TestPoint;
    [BindNode("answerPanel/analyticalDescription")] public Text? analyticalDescription;
    [BindNode("answerPanel")] public Node? answerCotainer;
    [BindNode("Panel/PassTime")] public Text? PassTime;

    /// <summary>The stem's media area; it shows stem pictures (drawings and pictures).</summary>
    [BindNode("MediaPlayer/MediaPlayer")] public Image? mediaPlayer;

    /// <summary>The line under the media area saying why a stem medium is not shown.</summary>
    [BindNode("MediaPlayer/Video")] public com.qorv.game.Media.MediaPlayer? stemVideo;

    protected ComponentQuestionBase(Node? parent) : base(parent) { }

    /// <summary>True while <see cref="UpdateView"/> builds the options: the tick states they report then are the
    /// stored answer being shown, not the student answering, so nothing is recorded.</summary>
    protected bool IsBuilding { get; private set; }

    /// <summary>
    /// Shows <paramref name="data"/>: takes over the see-answer event, draws the view, then asks the server whether the
    /// question is collected and sets the switch to match without sending anything back.
    /// </summary>
    public virtual async Task SetData(T data)
    {
        DebugUtil.Log(typeof(T).Name + " " + JsonUtils.ToJson(data.questionBank));
        var events = NotificationCenter<bool>.Get();
        events.RemoveEventListener(SeeAnswerEvent);
        events.AddEventListener(SeeAnswerEvent, OnSeeChanged);

        SetProps(data);
        IsBuilding = true;
        try
        {
            UpdateView();
        }
        finally
        {
            IsBuilding = false;
        }

        await LoadCollectionState();
    }

    /// <summary>Redraws the common part; kinds build their options after calling it.</summary>
    public virtual void UpdateView()
    {
        var q = Props.questionBank;
        CheckAnswer();
        ShowStemMedia(q.questionStemImg);

        var shown = QuestionPanelVisibility.For(Props.questionMode, Props.isShowAnswerPanel);
        answerTitle?.Node.SetActive(shown.AnswerTitle);
        answerCotainer?.SetActive(shown.AnswerPanel);
        PassTime?.Node.SetActive(shown.PassTime);
        BAcollection?.Node.SetActive(shown.Collection);

        if (questionType != null) questionType.text = Props.questionTypeName ?? "";
        if (questionTypeName != null) questionTypeName.text = QuestionVerdict.StemLine(q, Props.questionStem);
        ShowAnswerLine();
        if (TestPoint != null) TestPoint.text = Props.TestPoint ?? "";
        if (analyticalDescription != null) analyticalDescription.text = Props.analyticalDescription ?? "";
    }

    /// <summary>The record's live answer.</summary>
    public string? GetAnswer() => Props.questionBank.studentAnswer;

    /// <summary>Records the student's answer on the shared record, tells its observers (the answer sheet) and
    /// redraws the verdict. The only way a kind records an answer.</summary>
    public void SetAnswer(string answer)
    {
        DebugUtil.Log("SetAnswer " + answer);
        Props.questionBank.studentAnswer = answer;
        Props.questionBank.OnDataChanged();
        CheckAnswer();
        ShowAnswerLine();
    }

    /// <summary>Sets the verdict line from the grading rules the server scores with.</summary>
    public void CheckAnswer()
    {
        if (answerTitle == null || answerTitle.IsDestroyed) return;
        var verdict = QuestionVerdict.Of(Props.questionBank, QuestionBankParse.getInstance());
        answerTitle.text = verdict.Text;
        answerTitle.Color = ThemeColor(verdict.ColorName, verdict.IsRight ? Color.FromBytes(0x00, 0xB4, 0x2A) : Color.FromBytes(0xF5, 0x3F, 0x3F));
    }

    /// <summary>Shows the elapsed time of the test, while the view still exists.</summary>
    public void OnTimerText(string text)
    {
        if (PassTime != null && !PassTime.IsDestroyed) PassTime.text = text;
    }

    /// <summary>The test page's see-answer switch changed: the answer panel follows it where the mode shows answers.</summary>
    public void OnSeeChanged(Notification<bool> notification)
    {
        Props.isShowAnswerPanel = notification.param;
        if (answerCotainer == null || answerCotainer.IsDestroyed) return;
        answerCotainer.SetActive(QuestionPanelVisibility.For(Props.questionMode, Props.isShowAnswerPanel).AnswerPanel);
    }

    /// <summary>The student switched the collection: adds or removes the question; the reply is not awaited.</summary>
    [BindToggle("Panel/BAcollection")]
    public void OnCollection(bool isCheck)
    {
        var student = LoginManager.Instance?.loginResult?.student;
        if (student is null)
        {
            DebugUtil.LogWarning("collection not changed: nobody is signed in");
            return;
        }
        var id = Props.questionBank.id;
        var call = isCheck
            ? MycollectionAPI.Add(studentId: student.id, tagId: id, type: CollectionType)
            : (Task)MycollectionAPI.Deletecollection(student.id, id, CollectionType);
        _ = call.ContinueWith(t => DebugUtil.LogError("collection change failed: " + t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    private void ShowAnswerLine()
    {
        if (answer != null && !answer.IsDestroyed) answer.text = QuestionVerdict.AnswerLine(Props.questionBank);
    }

    // Pictures (and vector drawings) show in the media area, a failed download leaving its neutral
    // placeholder; a video plays there, looping, through the media dispatcher.
    private void ShowStemMedia(string? url)
    {
        var area = mediaPlayer?.Node.Parent;
        if (mediaPlayer == null || area == null) return;
        if (!ShowsStemMedia) url = null;
        var kind = string.IsNullOrWhiteSpace(url) ? StemMediaKind.Picture : StemMedia.KindOf(url);
        if (kind != StemMediaKind.Video) StopStemVideo();
        if (string.IsNullOrWhiteSpace(url))
        {
            area.SetActive(false);
            return;
        }
        area.SetActive(true);
        mediaPlayer.Node.SetActive(kind != StemMediaKind.Video);
        if (kind == StemMediaKind.Video)
        {
            if (stemVideo == null) return;
            stemVideo.Node.SetActive(true);
            stemVideo.PlayMedia(url);
            return;
        }
        var load = kind switch
        {
            StemMediaKind.Vector => ImageUtility.LoadSVGByUrl(mediaPlayer, url),
            StemMediaKind.Picture => ImageUtility.LoadByUrl(mediaPlayer, url),
            _ => Task.CompletedTask,
        };
        var placeholder = mediaPlayer.Node.Find("Placeholder");
        placeholder?.SetActive(true);
        _ = HidePlaceholderOnceLoaded(load, placeholder, url);
    }

    private void StopStemVideo()
    {
        if (stemVideo is not { } video || !video.Node.ActiveSelf) return;
        video.SimpleVideoPlayer?.Stop();
        video.Node.SetActive(false);
    }

    private async Task HidePlaceholderOnceLoaded(Task load, Node? placeholder, string url)
    {
        try
        {
            await load;
        }
        catch (Exception e)
        {
            DebugUtil.LogError("stem picture " + url + " failed: " + e.Message);
        }
        if (placeholder != null && !placeholder.IsDestroyed && mediaPlayer != null && !mediaPlayer.IsDestroyed)
            placeholder.SetActive(mediaPlayer.sprite == null);
    }

    // Sets the switch to the server's state without raising its change: showing a collected question must not add it again.
    private async Task LoadCollectionState()
    {
        var student = LoginManager.Instance?.loginResult?.student;
        if (student is null || BAcollection == null) return;
        List<QuestionBank>? list;
        try
        {
            list = await MycollectionAPI.Getmycollectionlist(studentId: student.id, tagId: Props.ID, type: CollectionType);
        }
        catch (Exception e)
        {
            DebugUtil.LogError("collection state of question " + Props.ID + " not loaded: " + e.Message);
            return;
        }
        if (BAcollection.IsDestroyed) return;
        BAcollection.SetIsOnWithoutNotify(list is { Count: > 0 });
    }

    /// <summary>A view that is gone no longer listens to the see-answer switch.</summary>
    public override void Destroy()
    {
        if (QuestionKeyboard.Owner == this) QuestionKeyboard.Owner = null;
        var events = NotificationCenter<bool>.Get();
        if (events.eventListeners.TryGetValue(SeeAnswerEvent, out var listener) && listener == (OnNotification<bool>)OnSeeChanged)
            events.RemoveEventListener(SeeAnswerEvent);
        base.Destroy();
    }

    /// <summary>The option fields that hold something (the pictures of the picture kinds), with their letters A to E.</summary>
    protected IEnumerable<(string Letter, string Field)> OptionPictures()
    {
        var fields = QuestionBankParseBase.Options(Props.questionBank);
        for (var i = 0; i < fields.Length; i++)
            if (!string.IsNullOrEmpty(fields[i])) yield return (((char)('A' + i)).ToString(), fields[i]!);
    }

    private Node? _dragLayer;

    /// <summary>The layer a dragged piece is lifted onto: above every part of the view and outside its layout, so
    /// a piece following the pointer lays nothing out again.</summary>
    protected Node DragLayer
    {
        get
        {
            if (_dragLayer is { IsDestroyed: false }) return _dragLayer;
            _dragLayer = new Node("DragLayer", View) { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = System.Numerics.Vector2.One, SizeDelta = System.Numerics.Vector2.Zero };
            _dragLayer.AddComponent<Qorv.Engine.Layout.LayoutElement>().IgnoreLayout = true;
            return _dragLayer;
        }
    }

    /// <summary>False for a kind that shows the stem picture itself: the media area stays hidden.</summary>
    protected virtual bool ShowsStemMedia => true;

    /// <summary>The node under the pointer (for the drop feedback of the dragging kinds).</summary>
    protected static Node? NodeUnderPointer()
    {
        if (EventSystem.Current is not { } events) return null;
        var p = Input.mousePosition;
        return events.Raycast(new System.Numerics.Vector2(p.X, p.Y)).Node;
    }

    /// <summary>A new option view from <paramref name="template"/> under <see cref="Container"/>, named
    /// <paramref name="name"/> (options are found by name, "Container/B") and shown.</summary>
    protected TView CloneOption<TView>(string template, string name, string? hiddenName = null) where TView : Component
    {
        Node node;
        if (hiddenName != null && Container != null)
        {
            // The rows are clones of one hidden template kept under the container by its own name
            // ("Container/ComponentWireQuestion"), made from the template resource the first time.
            var hidden = Container.Find(hiddenName);
            if (hidden == null)
            {
                hidden = TemplateLoader.Default.Instantiate(template, Container);
                hidden.Name = hiddenName;
                hidden.SetActive(false);
            }
            node = EngineObject.Instantiate(hidden, Container);
        }
        else node = TemplateLoader.Default.Instantiate(template, Container);
        node.Name = name;
        node.SetActive(true);
        return node.GetComponent<TView>() ?? throw new InvalidOperationException(template + " has no " + typeof(TView).Name);
    }

    /// <summary>Destroys the option views of the previous drawing.</summary>
    protected static void ClearOptions<TView>(List<TView> views) where TView : Component
    {
        foreach (var old in views) if (!old.IsDestroyed) EngineObject.Destroy(old.Node);
        views.Clear();
    }

    /// <summary>A colour of the theme, or <paramref name="fallback"/> when the theme lacks it.</summary>
    protected static Color ThemeColor(string name, Color fallback) =>
        TemplateLoader.Default.Theme.TryGetColor(name, out var c) ? Color.FromSKColor(c) : fallback;
}
