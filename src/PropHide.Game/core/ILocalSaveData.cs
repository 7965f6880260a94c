/*
 * Lets LocalSaveData<T> records be saved without knowing their type argument.
 */
namespace PropHide.Game;

public interface ILocalSaveData
{
    void Save();
}
