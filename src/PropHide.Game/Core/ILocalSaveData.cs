/*
 * Lets callers save a record without naming LocalSaveData's type parameter.
 */
namespace PropHide.Game.Core;

public interface ILocalSaveData
{
    void Save();
}
