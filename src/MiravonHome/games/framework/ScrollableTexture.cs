using System.Numerics;

namespace MiravonHome.Games;

/// <summary>Scrolls its renderer's texture downwards at <see cref="scrollSpeed"/> texture units a second, tiled as set.</summary>
public class ScrollableTexture : Component
{
    public float scrollSpeed;
    public float textureTilingX = 1, textureTilingY = 1;
    public int Order;

    private SpriteRenderer? rend;

    protected override void Start()
    {
        rend = GetComponent<SpriteRenderer>();
        if (rend != null) rend.sortingOrder = Order;
    }

    protected override void Update()
    {
        if (rend == null) return;
        rend.mainTextureScale = new Vector2(textureTilingX, textureTilingY);
        rend.mainTextureOffset = new Vector2(0, rend.mainTextureOffset.Y - scrollSpeed * Time.deltaTime);
    }
}
