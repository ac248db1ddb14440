namespace Vornish.Engine;

/// <summary>
/// A widget that shows a picture (an atlas sprite or a whole texture) and can take the picture's
/// size when its size is first needed: it may be built before it is in a world or before its
/// picture is set. Setting a size first cancels that. The layout helpers make pictures this way.
/// </summary>
public abstract class PictureWidget : Widget
{
    private bool _sizeFromPicture;
    private bool _applyingSize;

    public bool SizeFromPicture
    {
        get => _sizeFromPicture;
        set => _sizeFromPicture = value;
    }

    /// <summary>Whether the picture is known, so that its size can be taken.</summary>
    protected abstract bool HasPicture { get; }

    private void TryTakePictureSize()
    {
        if (!_sizeFromPicture || !HasPicture)
        {
            return;
        }
        _sizeFromPicture = false;
        _applyingSize = true;
        try
        {
            MakePixelPerfect();
        }
        finally
        {
            _applyingSize = false;
        }
    }

    // a size set, even to the value the widget had before it took its picture's, is the size
    protected override void OnSizeSet()
    {
        if (!_applyingSize)
        {
            _sizeFromPicture = false;
        }
    }

    protected override void OnSizeRead()
    {
        if (_sizeFromPicture && !_applyingSize)
        {
            TryTakePictureSize();
        }
    }
}
