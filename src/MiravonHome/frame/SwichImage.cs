using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A two-state picture: either two sprites on the object's image, or two pictures (objects) of which one shows.</summary>
public class SwichImage : Component
{
    public Sprite? first, second;
    public GameObject? firstObject, secondObject;
    public bool isSecond;

    public void SwitchImage()
    {
        isSecond = !isSecond;
        var image = gameObject.GetComponent<Image>();
        if (image != null && (first != null || second != null)) image.sprite = isSecond ? second : first;
        firstObject?.SetActive(!isSecond);
        secondObject?.SetActive(isSecond);
    }
}
