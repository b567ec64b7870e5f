#!/usr/bin/env python3
"""Writes content/samples.json: every sample code with its kind and its captions.

Augmentation codes are the names of the files in content/codes/. Quiz race, chest and results codes are built here
from their readable fields, so that what they carry can be read and changed in one place.
"""
import base64
import json
import os
import sys
import urllib.parse

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "samples.json")


def b64(text):
    return base64.b64encode(text.encode("utf-8")).decode("ascii")


def course(reference, team, answers, feedback, online, with_feedback, score, competence, text_unjudged):
    fields = [reference, team, ";".join(answers), ";".join(feedback), online, with_feedback, score, competence, text_unjudged]
    return "C01" + b64("|".join(fields))


def chest(answer, feedback):
    return "Q01" + b64(urllib.parse.quote_plus(answer) + "|" + urllib.parse.quote_plus(feedback))


AUGMENTATIONS = [
    ("OMB-image-place", "Image placée à côté du code", "Image placed beside the code"),
    ("OMB-image-qcm", "Image et question", "Image and question"),
    ("OMB-image-son", "Image et son", "Image and sound"),
    ("OMB-image-qcm-son", "Image, question et son", "Image, question and sound"),
    ("OMB-livre", "Livre de trois pages", "Three-page book"),
    ("OMB-texte", "Page de texte", "Text page"),
    ("OMB-video", "Vidéo", "Video"),
    ("OMB-modele", "Modèle 3D sur le code", "3D model on the code"),
    ("OMB-maison-3d", "Maison 3D, question et son", "3D house, question and sound"),
    ("OMB-globe-3d", "Globe 3D", "3D globe"),
    ("OMB-musee", "Musée virtuel", "Virtual museum"),
    ("OMB-lecture", "Lecture à voix haute", "Read aloud"),
    ("OMB-dictee", "Dictée", "Dictation"),
]

LYNX_FEEDBACK = [
    "Oui : 7 × 8 = 56.",
    "Paris est bien la capitale de la France.",
    "La Seine traverse Paris.",
    "Un triangle a trois côtés.",
    "Les plantes fabriquent leur nourriture par photosynthèse.",
]


def main():
    codes = [{"name": name, "kind": "augmentation", "text": name, "fr": fr, "en": en} for name, fr, en in AUGMENTATIONS]
    codes += [
        {"name": "course-lynx", "kind": "course", "fr": "Jeu de piste · Lynx, en ligne",
         "en": "Quiz race · Lynx, online",
         "text": course("course-demo-1", "Les Lynx", ["B", "A", "seine", "C", "photosynthèse"], LYNX_FEEDBACK,
                        "on", "on", "on", "Sciences C2", "off")},
        {"name": "course-hiboux", "kind": "course", "fr": "Jeu de piste · Hiboux, sans correction",
         "en": "Quiz race · Owls, no feedback",
         "text": course("course-demo-1", "Les Hiboux", ["B", "A", "seine", "C", "photosynthèse"], LYNX_FEEDBACK,
                        "on", "off", "on", "Sciences C2", "on")},
        {"name": "course-renards", "kind": "course", "fr": "Jeu de piste · Renards, hors ligne",
         "en": "Quiz race · Foxes, offline",
         "text": course("course-demo-2", "Les Renards", ["D", "E", "12"],
                        ["Le cœur est un muscle.", "Le Soleil est une étoile.", "Une année compte 12 mois."],
                        "off", "on", "off", "Maths C1", "off")},
        {"name": "coffre-texte", "kind": "chest", "fr": "Coffre au trésor (volcan)",
         "en": "Treasure chest (volcan)",
         "text": chest("volcan", "Bravo ! Le coffre s’ouvre : le mot mystère était « volcan ».")},
        {"name": "coffre-web", "kind": "chest", "fr": "Coffre vers le web (Marie Curie)",
         "en": "Chest to a web page (Marie Curie)",
         "text": chest("Marie Curie", "https://example.org/ombrel/tresor")},
        {"name": "resultats-lynx", "kind": "results", "fr": "Résultats des Lynx", "en": "Results of the Lynx",
         "text": "R|1;0;1;1;1;|B;C;la Seine;C;la photosynthèse;|3700|Les Lynx|12;7;30;9;41;|Sciences C2"},
        {"name": "resultats-hiboux", "kind": "results", "fr": "Résultats des Hiboux", "en": "Results of the Owls",
         "text": "R|1;1;2;0;2;|B;A;la mer;A;photo;|1700|Les Hiboux|8;15;22;6;19;|Sciences C2"},
        {"name": "lien-web", "kind": "web", "fr": "Lien vers une page web", "en": "Link to a web page",
         "text": "https://example.org/ombrel/"},
        {"name": "lisore", "kind": "redirect", "fr": "Module dyslexie (Lisore)", "en": "Dyslexia module (Lisore)",
         "text": "DYS-lisore"},
    ]
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        json.dump({"title": {"fr": "Ombrel — codes d’exemple", "en": "Ombrel — sample codes"}, "codes": codes},
                  f, ensure_ascii=False, indent=2)
        f.write("\n")
    return 0


if __name__ == "__main__":
    sys.exit(main())
