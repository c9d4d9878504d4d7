using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// Sits on the code's input, which lies over the boxes and takes the clicks: tells the box under the pointer to the
/// boxes' click detector, so that a click on box k puts the caret there.
/// </summary>
public class CodeBoxClick : Component, IPointerClickHandler
{
    public CodeInputText? code;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (code == null) return;
        for (int i = 0; i < code.CodeContainers.Count; i++)
            if (RectTransformUtility.RectangleContainsScreenPoint(RectTransform.Of(code.CodeContainers[i]), eventData.position))
            {
                code.CodeContainers[i].GetComponent<OnPointerClickDetection>()?.Raise();
                return;
            }
    }
}
