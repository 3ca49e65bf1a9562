namespace Zenthor.Characters.Humanoid;

/// <summary>What a humanoid wears over its body; each changes the silhouette as well as the colours.</summary>
public enum Outfit
{
    /// <summary>A close-fitting suit, gloves and boots: the heroes'.</summary>
    Suit,

    /// <summary>A jacket open over a shirt, hanging past the belt, with trousers and shoes.</summary>
    Jacket,

    /// <summary>A long coat to the knees.</summary>
    Coat,

    /// <summary>A hooded top, the hood down.</summary>
    Hoodie,

    /// <summary>A shirt and trousers.</summary>
    Casual,

    /// <summary>A one-piece striped prison overall.</summary>
    Overall,

    /// <summary>A suit under armour plates on the shoulders and the chest.</summary>
    Armour,

    /// <summary>A dress to the knees.</summary>
    Dress,
}
