using System.Collections;
using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Constellation;

/// <summary>
/// The sight over the sky. Touching a star (a collider named "marker…") snaps it onto the star and holds it there;
/// after <see cref="timeToStayInMarker"/> on it the link is made through <see cref="collisionCallbackListener"/> and the
/// sight is let go. <see cref="percFactor"/> tells how far the line to the star is drawn: it grows with the dwell and
/// falls back while the sight is off a star, slowly for half a second after a link.
/// </summary>
public class ShootingStar : Component, ITriggerHandler2D
{
    public delegate bool CallisioCallBackDelegate();

    public CallisioCallBackDelegate? collisionCallbackListener;
    public bool isSettingPosition;
    public float percFactor;
    public float timeToStayInMarker = 1;
    public float timeEnteredMarker;
    public bool inMarker;
    public float decSpeed = 10;
    public Vector3 markerCollidedPosition;
    /// <summary>The star being held.</summary>
    private Collider2D? marker;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.name.StartsWith("marker", StringComparison.Ordinal)) return;
        inMarker = true;
        marker = other;
        timeEnteredMarker = Time.time;
        markerCollidedPosition = other.transform.position;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.gameObject.name.StartsWith("marker", StringComparison.Ordinal)) return;
        if (marker == null || ReferenceEquals(other, marker)) Release();
    }

    private void Release()
    {
        inMarker = false;
        isSettingPosition = false;
        marker = null;
    }

    /// <summary>Whether the star being held is still there to hold: a star hidden or taken away under the sight lets it go.</summary>
    private bool Holding() => marker != null && EngineObject.IsAlive(marker) && marker.isActiveAndEnabled;

    protected override void FixedUpdate()
    {
        if (!inMarker) return;
        if (!Holding())
        {
            Release();
            return;
        }
        isSettingPosition = true;
        transform.position = new Vector3(markerCollidedPosition.X, markerCollidedPosition.Y, transform.position.Z);
    }

    protected override void Update()
    {
        if (inMarker && !Holding()) Release();
        float now = Time.time;
        if (inMarker)
        {
            percFactor = Math.Clamp((now - timeEnteredMarker) / timeToStayInMarker, 0, 1);
            if (now > timeEnteredMarker + timeToStayInMarker)
            {
                StartRoutine(setDecSpeedForNewStar());
                Release();
                collisionCallbackListener?.Invoke();
            }
            return;
        }
        timeEnteredMarker = now;
        percFactor = Math.Clamp(percFactor - Time.deltaTime * decSpeed, 0, 1);
    }

    public IEnumerator setDecSpeedForNewStar()
    {
        decSpeed = 2;
        yield return new WaitForSeconds(0.5f);
        decSpeed = 10;
    }

    /// <summary>The line's two positions: from <paramref name="p1"/> toward <paramref name="p2"/> as far as <see cref="percFactor"/> says.</summary>
    public void drawLineBetweenPoints(WorldLine line, Vector3 p1, Vector3 p2)
    {
        line.startColor = line.endColor = Color.white;
        line.startWidth = 0.2f;
        line.positionCount = 2;
        line.SetPosition(0, p1);
        line.SetPosition(1, p1 + (p2 - p1) * percFactor);
    }
}
