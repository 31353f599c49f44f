#!/usr/bin/env python3
"""Writes content/questions.json: the practice questions of every lesson, made from the words and example
sentences the lesson teaches (content/course.json).

Each lesson gets between MIN_PER_LESSON and MAX_PER_LESSON questions of the three kinds, every kind at least
once: word pairs to match in both directions, a sentence to choose (a Persian prompt with English choices and
the reverse, and single words), and an English sentence to build from word boxes under its Persian meaning.
Members are named as the practice reply carries them. The output is the same for the same course (the random
choices are seeded by the lesson id), so the committed file changes only when the course does.

    tools/make-questions.py [--course content/course.json] [--out content/questions.json]
"""
import argparse
import json
import random
import sys
from pathlib import Path

MIN_PER_LESSON = 8
MAX_PER_LESSON = 12
MAX_PAIRS = 5
CHOICES = 4
ALL_MATCHED = "All word pairs matched"

MATCH_EN_FA = "هر کلمه‌ی انگلیسی را به معنی فارسی‌اش وصل کن."
MATCH_FA_EN = "هر کلمه‌ی فارسی را به کلمه‌ی انگلیسی‌اش وصل کن."
CHOOSE_EN = "ترجمه‌ی انگلیسی درست را انتخاب کن:\n{0}"
CHOOSE_FA = "معنی فارسی درست را انتخاب کن:\n{0}"
CHOOSE_WORD = "«{0}» به انگلیسی کدام است؟"
CHOOSE_WORD_FA = "معنی «{0}» کدام است؟"
MAKE_SENTENCE = "این جمله را به انگلیسی بساز:\n{0}"
MAKE_WORD = "«{0}» را به انگلیسی بساز."


def words_of(lesson):
    return [w for w in lesson.get("words", []) if w.get("en", "").strip() and w.get("fa", "").strip()]


def match_question(pairs, left_en):
    left = [en if left_en else fa for en, fa in pairs]
    right = [fa if left_en else en for en, fa in pairs]
    return {"type": "match_words", "question": MATCH_EN_FA if left_en else MATCH_FA_EN, "leftWords": left, "rightWords": right}


def choose_question(prompt, right, others, rng):
    distractors = [o for o in dict.fromkeys(others) if o != right]
    rng.shuffle(distractors)
    sentences = distractors[: CHOICES - 1] + [right]
    rng.shuffle(sentences)
    return {"type": "choose_sentence", "question": prompt, "sentences": sentences, "correctIndex": sentences.index(right)}


def make_question(prompt, sentence, spare_words, rng):
    boxes = sentence.split()
    # A spare box must not stand in for a real one: the answer check ignores letter case.
    taken = {b.lower() for b in boxes}
    spare = [w for w in dict.fromkeys(spare_words) if w.lower() not in taken]
    if spare:
        boxes.append(rng.choice(spare))
    rng.shuffle(boxes)
    return {"type": "make_sentence", "question": prompt, "answers": [sentence], "options": " ".join(boxes)}


def lesson_pools(lesson, course_words, rng):
    """Candidate questions of each kind, best first; the lesson's own words, other lessons only as wrong choices."""
    words = words_of(lesson)
    examples = [w for w in words if w.get("example", "").strip() and w.get("exampleFa", "").strip()]
    pairs = [(w["en"], w["fa"]) for w in words]
    if len(pairs) < 3:
        pairs += [(w["example"], w["exampleFa"]) for w in examples]
    en_sentences = [w["example"] for w in examples] + [w["example"] for w in course_words if w.get("example")]
    fa_sentences = [w["exampleFa"] for w in examples] + [w["exampleFa"] for w in course_words if w.get("exampleFa")]
    en_words = [w["en"] for w in words] + [w["en"] for w in course_words]
    fa_words = [w["fa"] for w in words] + [w["fa"] for w in course_words]
    spare = [t for w in course_words for t in w.get("example", "").split()]

    match, choose, make = [], [], []
    if len(pairs) >= 2:
        first, last = pairs[:MAX_PAIRS], pairs[-MAX_PAIRS:]
        match.append(match_question(first, left_en=True))
        match.append(match_question(last if len(pairs) > MAX_PAIRS else first, left_en=False))
    for w in examples:
        make.append(make_question(MAKE_SENTENCE.format(w["exampleFa"]), w["example"], spare, rng))
        choose.append(choose_question(CHOOSE_EN.format(w["exampleFa"]), w["example"], en_sentences, rng))
    for w in examples[:2]:
        choose.append(choose_question(CHOOSE_FA.format(w["example"]), w["exampleFa"], fa_sentences, rng))
    for w in words:
        choose.append(choose_question(CHOOSE_WORD.format(w["fa"]), w["en"], en_words, rng))
        make.append(make_question(MAKE_WORD.format(w["fa"]), w["en"], spare, rng))
    for w in words:
        choose.append(choose_question(CHOOSE_WORD_FA.format(w["en"]), w["fa"], fa_words, rng))
    return [match, choose, make]


def lesson_questions(lesson, course_words):
    cid = lesson["cid"]
    rng = random.Random(cid)
    pools = lesson_pools(lesson, [w for w in course_words if w not in lesson.get("words", [])], rng)
    if any(not pool for pool in pools):
        raise SystemExit(f"{cid}: too few words for every kind of question")
    picked = []
    while len(picked) < MAX_PER_LESSON and any(pools):
        for pool in pools:
            if pool and len(picked) < MAX_PER_LESSON:
                picked.append(pool.pop(0))
    if len(picked) < MIN_PER_LESSON:
        raise SystemExit(f"{cid}: only {len(picked)} questions; add words or examples")
    for number, question in enumerate(picked, start=1):
        question["qid"] = f"{cid}-q{number:02d}"
        question["cid"] = cid
    return [{"qid": q.pop("qid"), "cid": q.pop("cid"), **q} for q in picked]


def main():
    root = Path(__file__).resolve().parent.parent
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--course", type=Path, default=root / "content" / "course.json")
    parser.add_argument("--out", type=Path, default=root / "content" / "questions.json")
    args = parser.parse_args()

    lessons = json.loads(args.course.read_text(encoding="utf-8"))["lessons"]
    course_words = [w for lesson in lessons for w in words_of(lesson)]
    questions = [q for lesson in lessons if words_of(lesson) for q in lesson_questions(lesson, course_words)]
    args.out.parent.mkdir(parents=True, exist_ok=True)
    text = json.dumps({"questions": questions}, ensure_ascii=False, indent=1)
    args.out.write_text(text + "\n", encoding="utf-8")
    print(f"{len(questions)} questions for {len({q['cid'] for q in questions})} lessons -> {args.out}", file=sys.stderr)


if __name__ == "__main__":
    main()
