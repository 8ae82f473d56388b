/*
 * Drives the alpha of the Image on the same node from startAlpha to endAlpha through hooks the
 * base class calls; without an Image, isImage stays false and no alpha is written.
 */
using CabinetMatch.Platform.Overlay;

namespace CabinetMatch;

/// <summary>Fades the element's image between two alphas (0 to 1).</summary>
public sealed class EasyAnimation_Fade : EasyAnimationTemplateMethod
{
    public float startAlpha;
    public float endAlpha = 1f;
    public Image? image;
    public bool isImage;

    protected override void Easy_Animation_Awake()
    {
        image = Node.GetComponent<Image>();
        if (image is null) return;
        SetAlpha(startAlpha);
        isImage = true;
    }

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        // False ends the base class's pass after one frame, so a play that does not loop still
        // reaches its end listeners.
        if (!isImage) return false;
        SetAlpha(startAlpha + Eased(time) * (endAlpha - startAlpha));
        return true;
    }

    protected override void Rese()
    {
        if (isImage) SetAlpha(startAlpha);
    }

    private void SetAlpha(float alpha)
    {
        if (image is not null) image.color = image.color.WithAlpha(alpha);
    }
}
