/*
 * Holds fixed sample texts that the shaping tests measure, wrap and check for missing glyphs. Both
 * tables use the same language order, and tests pick a hint by number as Hints[language][hint], so
 * reordering rows or hints changes what those tests cover. The wording matters too: some hints
 * must be long enough to wrap at a set width, and the Chinese ones carry the closing punctuation
 * that may not begin a line.
 */
namespace Torvane.Platform.Desktop.Tests.Ui;

/// <summary>The texts the game shows in its six languages: language names and the gameplay hints.</summary>
internal static class LanguageSamples
{
    /// <summary>
    /// Labels in Latin capitals, so they need no Chinese or Devanagari glyphs; the hints bring
    /// those in. Entry i names the language of Hints[i], for example 1 for Chinese and 5 for Hindi.
    /// The arrays are shared by the tests, and readonly protects only the reference, so treat the
    /// elements as constants.
    /// </summary>
    public static readonly string[] Names = ["ENGLISH", "CHINA", "FRENCH", "GERMAN", "SPANISH", "INDIAN"];

    /// <summary>One hint per language (English, Chinese, French, German, Spanish, Hindi), all four hints each.</summary>
    public static readonly string[][] Hints =
    [
        [
            "Whenever bike stucks press Reset button to reset the bike.",
            "if any stunt difficult to pass try on another bike and Trail bike is best for all stunts.",
            "For successful landing bike press brake button in air and front wheel up.",
            "Land Parachute on building by giving direction through arrow buttons.",
        ],
        [
            "每当自行车卡住时，按“重置”按钮重置自行车。",
            "如果任何特技难以通过尝试在另一辆自行车和越野自行车是最好的所有特技。",
            "为成功的着陆自行车按刹车按钮在空气和前轮。",
            "通过箭头按钮给出方向, 在建筑物上降落降落伞。",
        ],
        [
            "Chaque fois que le vélo bloque Appuyez sur le bouton RESET pour réinitialiser le vélo.",
            "Si un Stunt difficile à passer essayer sur un autre vélo et le vélo de piste est le meilleur pour tous les cascades.",
            "Pour un vélo d'atterrissage réussi presser le bouton de frein dans l'air et la roue avant vers le haut.",
            "Débarquez le parachute sur la construction en donnant la direction par des boutons de flèche.",
        ],
        [
            "Immer wenn Bike Stucks drücken Reset-Taste, um das Fahrrad zurückzusetzen.",
            "Wenn ein Stunt schwer zu passieren versuchen, auf einem anderen Fahrrad und Trail-Bike ist am besten für alle Stunts.",
            "Für eine erfolgreiche Landung Bike pressbremse Knopf in Luft und Vorderrad nach oben.",
            "Land Fallschirm auf dem Gebäude, indem Sie Richtung durch Pfeiltasten.",
        ],
        [
            "Cuando la bicicleta se atasca, pulse el botón RESET para restablecer la bicicleta.",
            "Si cualquier truco difícil de pasar prueba en otra moto y Trail Bike es mejor para todos los trucos.",
            "Para la bici de aterrizaje acertada Presione el botón del freno en el aire y la rueda delantera para arriba.",
            "Aterrice el paracaídas en la construcción dando la dirección con los botones de flecha.",
        ],
        [
            "जब भी बाइक अटक प्रेस रीसेट बटन बाइक रीसेट करने के लिए ।",
            "किसी भी स्टंट मुश्किल एक और बाइक और ट्रेल बाइक पर कोशिश पास करने के लिए सभी स्टंट के लिए सबसे अच्छा है ।",
            "हवा और सामने पहिया अप में सफल लैंडिंग बाइक प्रेस ब्रेक बटन के लिए ।",
            "एरो बटनों के माध्यम से दिशा देकर बिल्डिंग पर लैंड पैराशूट ।",
        ],
    ];
}
