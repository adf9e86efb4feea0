/*
 * Places a dropped product in its pen, moves it away from products lying close by, shows its
 * picture and passes a tap on to the enclosure. Setup must run before taps have an effect, since
 * it stores the enclosure and the animal that OnTap hands back to OnClickOnProduct.
 */
using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>A product an animal dropped; a tap collects it.</summary>
public class AnimalProduct : PageTap
{
    public const float SpacingRadius = 40f;

    public const float SpacingStep = 10f;

    private AnimalEnclosure? _enclosure;

    private Animal? _animal;

    private bool _localPos;

    public Animal? DroppedBy => _animal;

    public void Setup(GameObject product, Vector3 position, int enclosureId, AnimalEnclosure enclosure, Animal animal, bool localPos)
    {
        _enclosure = enclosure;
        _animal = animal;
        _localPos = localPos;
        var t = product.Transform;
        if (localPos)
        {
            t.LocalPosition = position;
        }
        else
        {
            t.Position = position;
        }

        // Products lying close together are pushed apart; the product meets itself in the list, so it always moves once.
        float rightEdge = enclosure.Transform.WorldBounds.XMax;
        foreach (var other in enclosure.Products)
        {
            if (other.IsDestroyed)
            {
                continue;
            }

            // Read again for each neighbour, since an earlier push may have moved this product;
            // several close neighbours add up to several steps.
            var a = other.Transform.Position;
            var b = t.Position;
            if (Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < SpacingRadius)
            {
                var local = t.LocalPosition;
                // The step goes left when a step right would reach the edge. With the edge at 500,
                // a product at 485 moves right and one at 492 moves left.
                local.X += rightEdge > b.X + SpacingStep ? SpacingStep : -SpacingStep;
                t.LocalPosition = local;
            }
        }

        string name = EnclosureRecords.ProductName(enclosureId);
        product.Name = name;
        SlotPicture.Show(product.GetComponent<Image>() ?? product.GetComponentInChildren<Image>(true), Resources.Load<Sprite>("Products/" + name));
    }

    protected override void OnTap()
    {
        if (_enclosure is not null && _animal is not null)
        {
            _enclosure.OnClickOnProduct(this, _animal);
        }
    }
}
