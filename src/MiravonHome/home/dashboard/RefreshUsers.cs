using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Pulling the patient list down beyond 100 units, or pressing the refresh button, downloads it again.</summary>
public class RefreshUsers : Component
{
    public const float PullDistance = 100;

    public bool isLoading;
    public GameObject? BGTable;
    public UsersClick? userClick;

    /// <summary>The list's scroll position changed: a pull past the threshold starts a refresh.</summary>
    public void OnClick(Vector2 pos)
    {
        if (isLoading) return;
        var content = GetComponent<ScrollRect>()?.content;
        if (content == null || content.anchoredPosition.Y > -PullDistance) return;
        Refresh();
    }

    public void Refresh()
    {
        if (isLoading) return;
        isLoading = true;
        if (BGTable != null && BGTable.activeSelf && userClick != null)
        {
            if (GetComponent<ScrollRect>() is { } scroll)
            {
                scroll.StopMovement();
                scroll.enabled = false;
            }
            UsersClick.updated = false;
            userClick.OnClick(true);
        }
        else isLoading = false;
    }

    public void LoadingEnd()
    {
        if (GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.enabled = true;
            scroll.verticalNormalizedPosition = 0.9999f;
        }
        isLoading = false;
    }
}
