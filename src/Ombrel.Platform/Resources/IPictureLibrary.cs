namespace Ombrel.Platform.Resources;

/// <summary>The app's resource pictures, loaded by name. An unknown name gives a visible placeholder, never null.</summary>
public interface IPictureLibrary
{
    Texture2D Get(string name);
}
