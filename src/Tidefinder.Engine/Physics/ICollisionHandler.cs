namespace Tidefinder.Engine.Physics;

/// <summary>
/// A component beside a solid collider that hears when it starts to overlap another solid one. Nothing is
/// pushed: the contact is only reported, once, and again only after the two have separated or one of them
/// was switched off and on.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collider2D other, Collider2D own);
}
