using Qorv.Engine;
using Qorv.Engine.Widgets;

/// <summary>A looping fill: the image fills from 0.01 to 0.99 over 100 frames, then starts again.</summary>
public class fillAnimation : Component
{
    public Image? progress;

    [NotSerialized] public int i;

    protected override void Update()
    {
        i++;
        if (progress != null) progress.fillAmount = i % 100 / 100f;
    }
}
