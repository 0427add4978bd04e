/*
 * LayoutUtility is tested on a single node that carries two sources of layout sizes: the Content
 * stub below and a LayoutElement. The utility merges them value by value, by priority, with
 * negative values counting as unset. No frame is run, as the sizes are read straight from the
 * components.
 */
using Qorv.Engine.Layout;

namespace Qorv.Engine.Tests.Layout;

public class LayoutUtilityTests
{
    /// <summary>Stands for a label: priority 0, reports its content size.</summary>
    sealed class Content : Component, ILayoutElement
    {
        public float Width { get; set; } = 80;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
        public float MinWidth => 10;
        public float PreferredWidth => Width;
        /// <summary>
        /// A value of -1 means unset, so this stub has an opinion only on minimum and preferred
        /// width.
        /// </summary>
        public float FlexibleWidth => -1;
        public float MinHeight => -1;
        public float PreferredHeight => -1;
        public float FlexibleHeight => -1;
        /// <summary>
        /// This has to stay below the priority of a LayoutElement, or the rows that override the
        /// content would fail.
        /// </summary>
        public int LayoutPriority => 0;
    }

    [Theory]
    [InlineData(-1f, -1f, 10f, 80f)]  // nothing overridden: the content decides
    [InlineData(30f, -1f, 10f, 30f)]  // a layout element outranks the content
    [InlineData(-1f, 50f, 50f, 80f)]  // an unset value falls through to the lower priority
    [InlineData(30f, 50f, 50f, 50f)]  // preferred is never below minimum
    public void Higher_Priority_Elements_Win_And_Unset_Values_Fall_Through(float elementPreferred, float elementMin, float expectedMin, float expectedPreferred)
    {
        using var rt = EngineRuntime.CreateHeadless();
        var node = rt.Scene.CreateRoot("label");
        node.AddComponent<Content>();
        var e = node.AddComponent<LayoutElement>();
        e.PreferredWidth = elementPreferred;
        e.MinWidth = elementMin;

        // Minimum and preferred are resolved separately, so they can come from different
        // components: with only a minimum of 50 set, the preferred width is still the content's
        // 80.
        Assert.Equal(expectedMin, LayoutUtility.GetMinWidth(node));
        Assert.Equal(expectedPreferred, LayoutUtility.GetPreferredWidth(node));
    }

    [Fact]
    public void Disabled_Elements_Are_Not_Read()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var node = rt.Scene.CreateRoot("label");
        node.AddComponent<Content>();
        var e = node.AddComponent<LayoutElement>();
        e.PreferredWidth = 30;
        e.Enabled = false;
        // If the disabled element were read, its 30 would win over the content's 80.
        Assert.Equal(80, LayoutUtility.GetPreferredWidth(node));
    }
}
