using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// Keeps the current avatar as three texts at once (the avatar's recipe text, the JSON text of its definition
/// and the compressed text with "|" separators), records their sizes beside those of the ASCII and binary forms,
/// and restores the avatar from one of the three texts.
/// </summary>
public sealed class SaveAndLoadSample : Behaviour
{
    /// <summary>Separator of <see cref="compressedString"/>: one line, easy to copy.</summary>
    public const char CodeSeparator = '|';

    /// <summary>The avatar saved and restored.</summary>
    public AvatarComponent? Avatar;
    /// <summary>Makes random avatars.</summary>
    public RandomAvatarGenerator? Randomizer;
    /// <summary>Made interactable once something has been saved.</summary>
    public ButtonWidget? LoadButton;
    /// <summary>Restore from the JSON text.</summary>
    public bool useAvatarDefinition;
    /// <summary>Restore from the compressed text; tested before <see cref="useAvatarDefinition"/>.</summary>
    public bool useCompressedString;
    /// <summary>Last saved recipe text.</summary>
    public string saveString = "";
    /// <summary>Last saved JSON text of the avatar definition.</summary>
    public string avatarString = "";
    /// <summary>Last saved compressed text ("|" separator).</summary>
    public string compressedString = "";
    /// <summary>Size of <see cref="saveString"/> in bytes at two bytes a character.</summary>
    public int saveStringSize;
    /// <summary>Size of <see cref="avatarString"/> in bytes at two bytes a character.</summary>
    public int avatarStringSize;
    /// <summary>Size of <see cref="compressedString"/> in bytes at two bytes a character.</summary>
    public int compressedStringSize;
    /// <summary>Length in bytes of the ASCII form (newline separators).</summary>
    public int asciiStringSize;
    /// <summary>Length in bytes of the binary form.</summary>
    public int binarySize;

    /// <summary>Has <see cref="Randomizer"/> randomise <see cref="Avatar"/>, then builds without keeping DNA so the random DNA stands.</summary>
    public void GenerateANewKelo()
    {
        if (Avatar == null || Randomizer == null) return;
        Randomizer.Randomize(Avatar);
        Avatar.BuildCharacter(false);
    }

    /// <summary>Saves the three texts and records the five sizes; makes <see cref="LoadButton"/> interactable.</summary>
    public void SaveKelo()
    {
        if (Avatar == null) return;
        avatarString = Avatar.GetAvatarDefinitionJson(skipDefaults: true);
        saveString = Avatar.GetCurrentRecipe();
        // The definition is fetched anew for each form, as each would be by a separate caller.
        compressedString = Avatar.GetAvatarDefinition(skipRaceDefaults: true).ToCompressedString(CodeSeparator.ToString());
        asciiStringSize = Avatar.GetAvatarDefinition(skipRaceDefaults: true).ToASCIIString().Length;
        binarySize = BinaryDefinition.ToBinary(new DefinitionSerializer(), Avatar.GetAvatarDefinition(skipRaceDefaults: true)).Length;
        saveStringSize = saveString.Length * 2;
        avatarStringSize = avatarString.Length * 2;
        compressedStringSize = compressedString.Length * 2;
        if (LoadButton != null) LoadButton.Interactable = true;
    }

    /// <summary>
    /// Restores the avatar from the compressed text, the JSON text or the recipe text (in that order of choice).
    /// Nothing saved yet: nothing happens. A text that does not read throws and leaves the avatar as it was.
    /// </summary>
    public void LoadKelo()
    {
        if (Avatar == null || string.IsNullOrEmpty(saveString)) return;
        if (useCompressedString)
        {
            Avatar.LoadAvatarDefinition(AvatarDefinition.FromCompressedString(compressedString, CodeSeparator));
            Avatar.BuildCharacter(false);
        }
        else if (useAvatarDefinition)
        {
            Avatar.LoadAvatarDefinition(avatarString);
            Avatar.BuildCharacter(false);
        }
        else Avatar.LoadFromRecipeString(saveString, clearWardrobe: false);
    }
}
