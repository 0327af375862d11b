/*
 * Tags a stored preference's type, so reading it as another type yields the default.
 */
namespace CityDrive.Engine.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
