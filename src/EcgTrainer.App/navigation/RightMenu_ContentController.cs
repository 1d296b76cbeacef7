/*
 * Swaps two content objects inside one scroll view according to the ECG mode. OnStart finds the
 * objects by name, registers for section changes and begins with the text list visible.
 * OnSectionChanged then acts on the two ECG sections only, so in any other section the list shown
 * last stays in place.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>Switches the right-hand menu's scroll view between the list of ECG titles and the grid of ECG pictures.</summary>
public sealed class RightMenu_ContentController : Component
{
    public SceneObject? textContent, imgContent;
    public ScrollView? scrollView;

    protected override void OnStart()
    {
        textContent = Find("MenuRight_Content_Text");
        imgContent = Find("MenuRight_Content_Img");
        scrollView = Find("MenuRight_ScrollObj")?.GetComponent<ScrollView>();
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        imgContent?.SetActive(false);
        textContent?.SetActive(true);
    }

    public void OnSectionChanged()
    {
        switch (AppManager.instance.currentSection)
        {
            case Section.ecg_image:
                imgContent?.SetActive(true);
                textContent?.SetActive(false);
                // The scroll view must be pointed at the grid as well, since switching visibility
                // alone would leave it scrolling the hidden list.
                if (scrollView is not null) scrollView.Content = imgContent?.Rect;
                break;
            case Section.ecg_text:
                imgContent?.SetActive(false);
                textContent?.SetActive(true);
                if (scrollView is not null) scrollView.Content = textContent?.Rect;
                break;
        }
    }
}
