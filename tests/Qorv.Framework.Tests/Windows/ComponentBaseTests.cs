/*
 * Exercises template-backed UI pieces with a card component that counts its own lifecycle calls
 * and a window that embeds the same card. The constructor swaps the static template loader for an
 * in-memory table, so the nodes come from FakeTemplates, while a headless runtime supplies the
 * scene and the frames that drive Update and Destroy. Dispose puts the earlier loader back,
 * because that static state outlives the test.
 */
using Qorv.Engine;

namespace Qorv.Framework.Tests.Windows;

public sealed class CardProps : PropsBase
{
    [BindValue("title", "text")] public string title = "";
}

[ComponentTemplate("Windows/Component/Card")]
public sealed class Card : ComponentBase<CardProps>
{
    public int Inits, Updates, Destroys, Clicks;
    [BindNode("title")] public Label? title;

    public Card(Node? parent) : base(parent) { }
    public Card(Node node, bool nodeIsView) : base(node, nodeIsView) { }

    public override void Init() { Inits++; base.Init(); }
    public override void Update() => Updates++;
    public override void Destroy() => Destroys++;
    [BindClick("more")] private void More() => Clicks++;
}

[WindowTag(7, "Windows/WithCard")]
public sealed class WithCardWindow : WindowBase<EmptyProps>
{
    [BindNode("Canvas/card")] public Card? card;
}

public sealed class ComponentBaseTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader as it was
    /// before the swap.
    /// </summary>
    private readonly Func<string, Node?, Node> _previousLoader = Templates.Loader;
    private readonly Qorv.Engine.EngineRuntime _rt = Qorv.Engine.EngineRuntime.CreateHeadless();

    public ComponentBaseTests()
    {
        Templates.Loader = FakeTemplates.Load;
        FakeTemplates.Table["Windows/Component/Card"] = () => FakeTemplates.Build("Card", "title:Label", "more:TapControl");
        FakeTemplates.Table["Windows/WithCard"] = () => FakeTemplates.Build("WithCard", "Canvas/card/title:Label", "Canvas/card/more:TapControl");
        BindAdaptors.Register(new LabelAdaptor());
    }

    public void Dispose()
    {
        Templates.Loader = _previousLoader;
        _rt.Dispose();
    }

    [Fact]
    public void A_piece_loads_its_own_template_binds_it_and_runs_Init_once()
    {
        var parent = _rt.Scene.CreateRoot("list");
        var card = new Card(parent);

        Assert.Same(parent, card.View.Parent);
        Assert.NotNull(card.title);
        Assert.Equal(1, card.Inits);
        card.View.Find("more")!.GetComponent<TapControl>()!.onClick.Invoke();
        Assert.Equal(1, card.Clicks);

        _rt.RunFrames(2);
        Assert.Equal(2, card.Updates);
        EngineObject.Destroy(card.View);
        // The destroy count is read only once a further frame has run after the Destroy call.
        _rt.RunFrame();
        Assert.Equal(1, card.Destroys);
    }

    [Fact]
    public void Props_from_outside_are_taken_only_when_they_are_of_the_pieces_type()
    {
        var card = new Card(_rt.Scene.CreateRoot("list"));
        var host = card.View.GetComponent<ComponentViewHost>()!;

        // EmptyProps is not CardProps, so the host refuses it and reports false instead of
        // throwing.
        Assert.False(host.TryApplyProps(new EmptyProps()));
        Assert.True(host.TryApplyProps(new CardProps { title = "第一章" }));
        Assert.Equal("第一章", card.title!.text); // every member is pushed, marked or not
    }

    [Fact]
    public void A_window_member_of_a_piece_type_gets_a_piece_over_the_existing_node()
    {
        var ui = new UiManager();
        ui.AttachTo(_rt.Scene);
        // Loading by id works from the WindowTag of the offered types, so the attach, offer and
        // Init steps come before LoadWindow(7).
        ui.OfferAll(new[] { typeof(WithCardWindow) });
        ui.Init();

        var w = (WithCardWindow)ui.LoadWindow(7)!;

        Assert.NotNull(w.card);
        // The card's view is the node the window's template already built, and "title" resolves
        // from that node, giving Canvas/card/title.
        Assert.Same(w.Root.Find("Canvas/card"), w.card!.View);
        Assert.Same(w.Root.Find("Canvas/card/title")!.GetComponent<Label>(), w.card.title);
    }
}
