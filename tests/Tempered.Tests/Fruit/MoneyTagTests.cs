/*
 * Moves a fruit's money tag far off each edge, and once near the middle, and checks that its
 * projected position stays within the camera's pixel rectangle less the edge margins. The tag is a
 * child of the carrier, so moving the carrier drags it along.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Tests.Fruit;

public class MoneyTagTests : GameTest
{
    public MoneyTagTests() : base(scene: 1) { }

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(-40f, 3f)]
    [InlineData(0f, 60f)]
    [InlineData(0f, -60f)]
    [InlineData(2f, 1f)]
    public void A_money_tag_riding_a_fruit_off_the_edge_stays_inside_the_screen(float x, float y)
    {
        var carrier = new GameObject("FlyingHalf");
        var tag = GameObject.Create("MoneyTag", carrier.transform);
        tag.AddComponent<TextMesh>();
        tag.AddComponent<ItemTagLook>().fruitMoney = 3;
        game.Step();
        carrier.transform.position = new Vector3(x, y, 0f);
        game.Step();
        var cam = Camera.main;
        var p = cam.WorldToScreenPoint(tag.transform.position);
        var r = cam.pixelRect;
        // One pixel of slack absorbs rounding in the projection.
        Assert.InRange(p.X, r.x + ItemTagLook.EdgeMarginX - 1f, r.x + r.width - ItemTagLook.EdgeMarginX + 1f);
        Assert.InRange(p.Y, r.y + ItemTagLook.EdgeMarginY - 1f, r.y + r.height - ItemTagLook.EdgeMarginY + 1f);
        Assert.True(p.Z > 0f);
    }
}
