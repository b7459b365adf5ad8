namespace Hingeblade.Content;

/// <summary>What the dragon and the blacksmith say, stage by stage (index 0 is the first stage).</summary>
public static class DialogLines
{
    /// <summary>The dragon's greeting when the player first comes near on each stage.</summary>
    public static readonly string[] DragonGreetings =
    [
        "Mm? A little pin has come to tickle me. Go on, then.",
        "You again? And with a longer toothpick. Adorable.",
        "Third visit. I am starting to remember your smell.",
        "That blade is almost a sword now. Almost.",
        "So. The smith's finest. Come, let us finish this.",
    ];

    /// <summary>The dragon's line when the sword reaches it on each stage; the last one ends the run.</summary>
    public static readonly string[] DragonAtSword =
    [
        "Ow. That tickled. Allow me to return the favour.",
        "Closer! But you still look a little raw. Hold still.",
        "Persistent little skewer, aren't you? Hot or very hot?",
        "That one stung. I shall have to breathe harder.",
        "Enough! Take the gold and let an old dragon sleep!",
    ];

    /// <summary>The blacksmith's line after the respawn that follows each stage (there is none after the last).</summary>
    public static readonly string[] BlackSmithAfterRespawn =
    [
        "Smoked already? Here, I added a length. Mind the reach.",
        "Another length of steel. The walls look smaller now, eh?",
        "Hot work, dragons. That's three lengths hammered on.",
        "Last fold of my best steel. Longer than my arm. Go!",
        "Off you go. I'll keep the forge warm.",
    ];

    /// <summary>What the blacksmith says when the player walks up to him, by stage.</summary>
    public static readonly string[] BlackSmithChat =
    [
        "Dragon's up that way. Lean the blade on a wall and push.",
        "Longer blade, longer lever. Plant the tip, then heave.",
        "Stuck? The checkpoint key takes you back to a flag.",
        "A heavy blade swings wide. Turn it slow near edges.",
        "That's my best steel. Bring it back in one piece.",
    ];
}
